/*
 * Draws the tip icons in code and registers them as sprites, so that no image files are needed for
 * them. Ensure walks Names, and the index of a name is both the tip step and the case Draw picks,
 * so the two must keep the same order.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>The tutorial tips' icons, drawn once: fuel, reliability, fast forward and zoom.</summary>
public static class TipIcons
{
    public const string Folder = "Race/Tips/";

    public static readonly IReadOnlyList<string> Names = ["Fuel", "Reliability", "FastForward", "Zoom"];

    private const int Size = 96;

    /// <summary>The icons' paths by tip step, drawn and registered on first use.</summary>
    public static string[] Ensure(SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var paths = new string[Names.Count];
        for (var i = 0; i < Names.Count; i++)
        {
            paths[i] = Folder + Names[i];
            // A path already registered keeps its sprite, so building a second race's messages
            // draws nothing again.
            if (!registry.Exists(paths[i]))
            {
                var image = new RgbaImage(Size, Size);
                Draw(new Painter(image), i);
                registry.Register(paths[i], new Sprite(paths[i], image, 0, 0, Size, Size));
            }
        }

        return paths;
    }

    private static void Draw(Painter p, int step)
    {
        // Radius 46 around the centre of the 96 pixel square leaves a 2 pixel margin.
        p.Circle(48, 48, 46, Palette.Secondary);
        var ink = Palette.Text;
        switch (step)
        {
            case 0:
                // A drop of fuel.
                p.Polygon([new(48, 16), new(66, 48), new(30, 48)], ink);
                p.Circle(48, 54, 18, ink);
                break;
            case 1:
                // A spanner.
                p.Line(new Vector2(32, 64), new Vector2(62, 34), 12, ink);
                p.Ring(66, 30, 14, 8, ink);
                break;
            case 2:
                // The second arrow is the first moved 26 to the right, so the first one's tip
                // touches its base at x 48.
                p.Polygon([new(22, 28), new(48, 48), new(22, 68)], ink);
                p.Polygon([new(48, 28), new(74, 48), new(48, 68)], ink);
                break;
            // Also catches any step past the last case, so a name added without its own case gets
            // this magnifier.
            default:
                p.Ring(42, 42, 20, 8, ink);
                p.Line(new Vector2(56, 56), new Vector2(72, 72), 10, ink);
                break;
        }
    }
}
