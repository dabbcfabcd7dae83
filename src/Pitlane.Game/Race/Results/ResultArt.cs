using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Results;

/// <summary>The end-of-race screens' marks, drawn in code: a check, a cross and a padlock, white to be tinted.</summary>
public static class ResultArt
{
    public const string Check = "Results/Check";
    public const string Cross = "Results/Cross";
    public const string Lock = "Results/Lock";

    /// <summary>Registers the marks once with the current sprite registry and gives back the path asked for.</summary>
    public static string Get(string path)
    {
        if (!SpriteRegistry.Current.Exists(path))
        {
            var white = Color.White;
            var atlas = new SpriteAtlas(512);
            atlas.Add(Check, GeneratedArt.Paint(96, 96, p =>
            {
                p.Line(new Vector2(16, 50), new Vector2(40, 74), 14, white);
                p.Line(new Vector2(40, 74), new Vector2(82, 24), 14, white);
            }));
            atlas.Add(Cross, GeneratedArt.Paint(96, 96, p =>
            {
                p.Line(new Vector2(20, 20), new Vector2(76, 76), 14, white);
                p.Line(new Vector2(76, 20), new Vector2(20, 76), 14, white);
            }));
            atlas.Add(Lock, GeneratedArt.Paint(96, 96, p =>
            {
                p.Ring(48, 36, 20, 8, white);
                p.RoundedRect(18, 40, 60, 46, 8, white);
            }));
            var sprites = atlas.Build();
            SpriteRegistry.Current.Register(Check, sprites[0]);
            SpriteRegistry.Current.Register(Cross, sprites[1]);
            SpriteRegistry.Current.Register(Lock, sprites[2]);
        }

        return path;
    }
}
