/*
 * Builds the shell's icons from Painter shapes and yields each with the path it is known by. All
 * is an iterator, so an icon is drawn only when the caller reaches it, and a second enumeration
 * draws everything again. Everything is painted white, leaving alpha to carry the picture and the
 * colour to the tint.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Art;

/// <summary>
/// The white line-and-shape icons of the headquarters shell (tabs, bar buttons, view buttons),
/// tinted by the image that shows them. Drawn on a 96-pixel square, y down.
/// </summary>
public static class ShellIcons
{
    public const string Folder = "Icons/";

    /// <summary>The bottom tabs' icons, by tab name.</summary>
    public static readonly IReadOnlyList<string> TabNames = ["Shop", "HQ", "Inventory", "Facilities", "Workshop", "Leaderboard"];

    /// <summary>
    /// Joins without checking the name against TabNames: "HQ" gives "Icons/Tab/HQ". All spells the
    /// names out again, so a new tab needs an entry in both places.
    /// </summary>
    public static string TabPath(string tab) => Folder + "Tab/" + tab;

    public static IEnumerable<(string Path, RgbaImage Image)> All()
    {
        var w = Color.White;
        yield return (TabPath("Shop"), Icon(p =>
        {
            p.RoundedRect(16, 34, 64, 50, 8, w);
            // The ring spans y 16 to 52 and the body starts at 34, so only its upper half shows,
            // as a handle.
            p.Ring(48, 34, 18, 6, w);
            p.Rect(24, 34, 48, 18, w);
        }));
        yield return (TabPath("HQ"), Icon(p =>
        {
            // The roof ends at y 42 and the wall starts at 40; the overlap hides the soft edges
            // that would otherwise leave a seam. The two legs below leave a doorway 16 pixels
            // wide.
            p.Polygon([new(48, 10), new(86, 42), new(10, 42)], w);
            p.Rect(20, 40, 56, 18, w);
            p.Rect(20, 56, 20, 28, w);
            p.Rect(56, 56, 20, 28, w);
        }));
        yield return (TabPath("Inventory"), Icon(p =>
        {
            // With both cards white, only alpha separates them: 0.55 here against the opaque card
            // in front.
            p.RoundedRect(30, 10, 44, 60, 8, w.WithAlpha(0.55f));
            p.RoundedRect(18, 24, 46, 62, 8, w);
        }));
        yield return (TabPath("Facilities"), Icon(p =>
        {
            p.Rect(12, 44, 22, 42, w);
            p.Rect(38, 20, 22, 66, w);
            p.Rect(64, 34, 22, 52, w);
            p.Rect(8, 84, 80, 6, w);
        }));
        yield return (TabPath("Workshop"), Icon(p =>
        {
            p.Line(new Vector2(24, 76), new Vector2(62, 38), 12, w);
            p.Ring(66, 30, 17, 10, w);
            p.Circle(22, 78, 9, w);
        }));
        yield return (TabPath("Leaderboard"), Icon(p =>
        {
            // Heights make a podium: tallest in the middle, then right, then left, with one-pixel
            // gaps.
            p.Rect(8, 50, 26, 36, w);
            p.Rect(35, 26, 26, 60, w);
            p.Rect(62, 40, 26, 46, w);
            p.Polygon(GeneratedArt.Star(48, 12, 10, 4, 5), w);
        }));
        yield return (Folder + "Options", Icon(p =>
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Each tooth is turned 45 degrees from the last. Its round end adds 7 to the 40,
                // reaching 47 of the 48 pixels available, so a longer or thicker tooth would be
                // cut off.
                p.Line(new Vector2(48, 48) + (d * 24), new Vector2(48, 48) + (d * 40), 14, w);
            }
            p.Ring(48, 48, 28, 14, w);
        }));
        yield return (Folder + "Edit", Icon(p =>
        {
            p.Line(new Vector2(22, 74), new Vector2(70, 26), 14, w);
            p.Polygon([new(14, 82), new(18, 64), new(32, 78)], w);
        }));
        yield return (Folder + "Plus", Icon(p =>
        {
            p.Rect(40, 18, 16, 60, w);
            p.Rect(18, 40, 60, 16, w);
        }));
        yield return (Folder + "Close", Icon(p =>
        {
            p.Line(new Vector2(24, 24), new Vector2(72, 72), 14, w);
            p.Line(new Vector2(72, 24), new Vector2(24, 72), 14, w);
        }));
        yield return (Folder + "View/Top", Icon(p =>
        {
            Vector2[] corners = [new(48, 12), new(84, 48), new(48, 84), new(12, 48)];
            for (var i = 0; i < corners.Length; i++)
            {
                // The modulo joins the last corner back to the first, and the round line ends fill
                // the corners.
                p.Line(corners[i], corners[(i + 1) % corners.Length], 10, w);
            }
            p.Circle(48, 48, 9, w);
        }));
        yield return (Folder + "View/Main", Icon(p =>
        {
            p.Rect(10, 46, 22, 36, w);
            p.Rect(36, 22, 24, 60, w);
            p.Rect(64, 38, 22, 44, w);
        }));
        yield return (Folder + "View/Garage", Icon(p =>
        {
            p.RoundedRect(8, 44, 80, 24, 10, w);
            p.RoundedRect(26, 30, 40, 20, 8, w);
            p.Circle(26, 70, 11, w);
            p.Circle(70, 70, 11, w);
        }));
    }

    private static RgbaImage Icon(Action<Painter> draw) => GeneratedArt.Paint(96, 96, draw);
}
