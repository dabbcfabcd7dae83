/*
 * Paints the four weather icons from shared sun, cloud and drop shapes, and yields each with its
 * resource path. All is lazy: a picture is painted when the enumeration reaches it, and again on
 * each new enumeration. The paths are spelled out there, so a change to Names has to be repeated
 * in All.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Art;

/// <summary>The weather pictures of the race HUD, named after the circuits' weather, in colour on a 96-pixel square.</summary>
public static class WeatherIcons
{
    public const string Folder = "Map/Weather/";

    public static readonly IReadOnlyList<string> Names = ["SunnyDay", "Cloudy", "LightRain", "RainDay"];

    public static IEnumerable<(string Path, RgbaImage Image)> All()
    {
        yield return (Folder + "SunnyDay", GeneratedArt.Paint(96, 96, Sun));
        yield return (Folder + "Cloudy", GeneratedArt.Paint(96, 96, p =>
        {
            Sun(p, 0.6f);
            Cloud(p, Palette.Text);
        }));
        yield return (Folder + "LightRain", GeneratedArt.Paint(96, 96, p =>
        {
            Cloud(p, Palette.TextMuted);
            Drops(p, 2);
        }));
        yield return (Folder + "RainDay", GeneratedArt.Paint(96, 96, p =>
        {
            Cloud(p, Palette.Disabled);
            Drops(p, 3);
        }));
    }

    /// <summary>
    /// Gives Paint a one-argument method to take as its callback.
    /// </summary>
    private static void Sun(Painter p) => Sun(p, 1f);

    private static void Sun(Painter p, float scale)
    {
        // A smaller sun also moves off centre: at scale 0.6 the centre is 48 - 18 * 0.4 = 40.8 on
        // both axes, and the rays run from 18 to 25.2 around a disc of radius 13.2.
        var c = new Vector2(48f - (18f * (1f - scale)), 48f - (18f * (1f - scale)));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + (dir * 30f * scale), c + (dir * 42f * scale), 6f * scale, Palette.Warning);
        }

        p.Circle(c.X, c.Y, 22f * scale, Palette.Credits);
    }

    private static void Cloud(Painter p, Color colour)
    {
        p.Circle(34, 52, 16, colour);
        p.Circle(54, 44, 20, colour);
        p.Circle(70, 56, 14, colour);
        p.RoundedRect(20, 52, 64, 20, 10, colour);
    }

    private static void Drops(Painter p, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Drops stand 18 apart, at x 30, 48 and 66 for a count of three.
            var x = 30f + (i * 18f);
            p.Line(new Vector2(x + 4f, 76f), new Vector2(x - 2f, 90f), 5f, Palette.Secondary);
        }
    }
}
