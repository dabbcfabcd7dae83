using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The first scene's picture on a first launch: a night sky over a track, racing stripes and a
/// chequered band, drawn once and registered under <see cref="Path"/>.
/// </summary>
public static class FirstLaunchBackground
{
    public const string Path = "Boot/FirstLaunch";

    public const int Width = 270;
    public const int Height = 540;

    /// <summary>The picture's path, drawn and registered on first use.</summary>
    public static string Ensure(SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (!registry.Exists(Path))
        {
            var image = Draw();
            registry.Register(Path, new Sprite(Path, image, 0, 0, image.Width, image.Height));
        }

        return Path;
    }

    public static RgbaImage Draw()
    {
        var image = new RgbaImage(Width, Height);
        var p = new Painter(image);
        p.VerticalGradient(0, 0, Width, Height, 0, Palette.PanelLight, Palette.Background);

        // Two stripes crossing the lower half, as on a car's bodywork.
        p.Polygon([new(0, 430), new(Width, 372), new(Width, 392), new(0, 450)], Color.Lerp(Palette.Background, Palette.Accent, 0.55f));
        p.Polygon([new(0, 458), new(Width, 400), new(Width, 408), new(0, 466)], Color.Lerp(Palette.Background, Palette.Secondary, 0.45f));

        // The chequered band of the finish line near the foot.
        const int cell = 15;
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column * cell < Width; column++)
            {
                var light = (row + column) % 2 == 0;
                p.Rect(column * cell, 470 + (row * cell), cell, cell, light ? Color.Lerp(Palette.Background, Palette.Text, 0.35f) : Palette.Background);
            }
        }

        // A few lights over the grandstand.
        foreach (var (x, y) in new (float, float)[] { (30, 60), (92, 38), (160, 74), (228, 46), (58, 150), (204, 168) })
        {
            p.Circle(x, y, 2.5f, Color.Lerp(Palette.Background, Palette.Text, 0.6f));
        }

        return image;
    }
}
