using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The team logos a new player picks from, drawn once into "Inventory/TeamsLogos/": shields in
/// the game's colours, each with its own emblem. A logo is stored by its picture's name.
/// </summary>
public static class TeamLogos
{
    public const string Folder = "Inventory/TeamsLogos/";
    public const int Count = 8;
    private const int Size = 128;

    private static readonly Color[] Fields = [Palette.Accent, Palette.Secondary, Palette.Success, Palette.Warning, Palette.Experience, Palette.RarityBlueprint, Palette.Danger, Palette.PanelBorder];

    /// <summary>The name a logo is stored under ("Logo_1" to "Logo_8").</summary>
    public static string NameOf(int index) => "Logo_" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Draws the logos when they are not there yet.</summary>
    public static void Ensure()
    {
        if (SpriteRegistry.Current.Exists(Folder + NameOf(0)))
        {
            return;
        }

        var atlas = new SpriteAtlas(512);
        for (var i = 0; i < Count; i++)
        {
            atlas.Add(Folder + NameOf(i), Draw(i));
        }

        var sprites = atlas.Build();
        for (var i = 0; i < sprites.Count; i++)
        {
            SpriteRegistry.Current.Register(Folder + NameOf(i), sprites[i]);
        }
    }

    /// <summary>The picture of a stored logo name; the first logo for a name without one.</summary>
    public static Sprite Get(string? name)
    {
        Ensure();
        return SpriteRegistry.Current.TryGet(Folder + (name ?? string.Empty), out var sprite) ? sprite : SpriteRegistry.Current.Get(Folder + NameOf(0));
    }

    private static RgbaImage Draw(int index)
    {
        var image = new RgbaImage(Size, Size);
        var p = new Painter(image);
        Vector2[] shield = [new(14, 12), new(114, 12), new(114, 66), new(64, 118), new(14, 66)];
        p.Polygon(shield, Palette.TextDark);
        Vector2[] inner = [new(22, 20), new(106, 20), new(106, 63), new(64, 108), new(22, 63)];
        var field = Fields[index % Fields.Length];
        p.Polygon(inner, field);
        var mark = Palette.Text;
        switch (index % 4)
        {
            case 0:
                p.Line(new Vector2(40, 40), new Vector2(88, 88), 10, mark);
                p.Line(new Vector2(88, 40), new Vector2(40, 88), 10, mark);
                break;
            case 1:
                p.Circle(64, 56, 20, mark);
                p.Circle(64, 56, 10, field);
                break;
            case 2:
                p.Polygon([new Vector2(64, 28), new Vector2(90, 80), new Vector2(38, 80)], mark);
                break;
            default:
                p.Rect(34, 44, 60, 12, mark);
                p.Rect(58, 30, 12, 60, mark);
                break;
        }

        if (index >= 4)
        {
            p.Ring(64, 56, 34, 4, Palette.TextDark);
        }

        return image;
    }
}
