/*
 * Turns the samples of one lap into an in-memory picture, which Write then hands to the PNG
 * writer. Render paints from back to front: background, panels, grid and labels, then the traces,
 * so a later layer covers an earlier one. Speed, braking and load share one horizontal scale, so a
 * point on one band lines up with the same place on the others. The samples must come in driving
 * order, because each segment joins a sample to the one before it.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Tools.Race;

/// <summary>
/// Draws one lap of a speed trace as a PNG: speed (accent) and the planned limit (blue) against the lap
/// distance, 0 to 300 km/h with a line every 50 km/h and every 500 m; braking as a strip under the trace;
/// below it the lateral load, 0 to 3 g with a line every g. Numbers along the axes in the block face.
/// </summary>
public static class SpeedTracePlot
{
    private const int Width = 1600;
    private const int Height = 760;
    private const float Left = 70f;
    private const float Right = 20f;
    private const float SpeedTop = 40f;
    private const float SpeedHeight = 460f;
    /// <summary>
    /// The bands are stacked by sums: the strip starts at 40 + 460 + 12 = 512 and the load panel at
    /// 546, ending at 726. A taller band pushes the ones below it down, so Height must grow with it
    /// to keep the distance labels inside the image.
    /// </summary>
    private const float StripTop = SpeedTop + SpeedHeight + 12f;
    private const float StripHeight = 14f;
    private const float LoadTop = StripTop + StripHeight + 20f;
    private const float LoadHeight = 180f;
    private const float MaxKmh = 300f;
    private const float MaxG = 3f;

    public static RgbaImage Render(IReadOnlyList<TraceSample> lap, string title)
    {
        var image = new RgbaImage(Width, Height);
        var p = new Painter(image);
        p.Fill(Palette.Background);
        // At least 1, so that X never divides by zero on an empty lap or one whose distances are
        // all 0.
        var length = lap.Count == 0 ? 1f : MathF.Max(1f, lap.Max(s => s.LapDistance));
        var plotWidth = Width - Left - Right;
        float X(float distance) => Left + (distance / length * plotWidth);
        // Image y grows downwards, so the value is taken off the panel's bottom edge: 150 km/h
        // gives 500 - 230 = 270. Values above the maximum are drawn flat along the top edge.
        float SpeedY(float kmh) => SpeedTop + SpeedHeight - (MathF.Min(kmh, MaxKmh) / MaxKmh * SpeedHeight);
        float LoadY(float g) => LoadTop + LoadHeight - (MathF.Min(g, MaxG) / MaxG * LoadHeight);

        p.Rect(Left, SpeedTop, plotWidth, SpeedHeight, Palette.Panel);
        p.Rect(Left, LoadTop, plotWidth, LoadHeight, Palette.Panel);
        for (var kmh = 0; kmh <= (int)MaxKmh; kmh += 50)
        {
            p.Rect(Left, SpeedY(kmh), plotWidth, 1f, Palette.PanelBorder);
            p.BlockText(kmh.ToString(CultureInfo.InvariantCulture), 8f, SpeedY(kmh) - 7f, 3f, Palette.TextMuted);
        }

        for (var g = 0; g <= (int)MaxG; g++)
        {
            p.Rect(Left, LoadY(g), plotWidth, 1f, Palette.PanelBorder);
            p.BlockText(g.ToString(CultureInfo.InvariantCulture) + "G", 8f, LoadY(g) - 7f, 3f, Palette.TextMuted);
        }

        for (var m = 0; m <= length; m += 500)
        {
            p.Rect(X(m), SpeedTop, 1f, SpeedHeight, Palette.PanelBorder);
            p.Rect(X(m), LoadTop, 1f, LoadHeight, Palette.PanelBorder);
            p.BlockText(m.ToString(CultureInfo.InvariantCulture), X(m) + 3f, LoadTop + LoadHeight + 8f, 3f, Palette.TextMuted);
        }

        p.BlockText(title, Left, 10f, 4f, Palette.Text);

        // Starts at 1 because a segment needs two samples; a lap with fewer shows just the grid
        // and title.
        for (var k = 1; k < lap.Count; k++)
        {
            var a = lap[k - 1];
            var b = lap[k];
            // A distance that jumps back would draw a line backwards across the plot, so that pair
            // is left out and the trace resumes from the later sample.
            if (b.LapDistance < a.LapDistance)
            {
                continue;
            }

            if (b.Brake > 0f)
            {
                // Neighbouring samples can lie less than a pixel apart (1 m of a 5000 m lap is
                // about 0.3 px), hence the minimum width.
                p.Rect(X(a.LapDistance), StripTop, MathF.Max(1f, X(b.LapDistance) - X(a.LapDistance)), StripHeight, Palette.Warning);
            }

            // The recorder stores a limit of 0 when the track has no speed sectors, and this line
            // then runs along the bottom of the panel.
            p.Line(new Vector2(X(a.LapDistance), SpeedY(a.Limit * SpeedTraceFigures.Kmh)), new Vector2(X(b.LapDistance), SpeedY(b.Limit * SpeedTraceFigures.Kmh)), 1.5f, Palette.Secondary);
            p.Line(new Vector2(X(a.LapDistance), SpeedY(a.Speed * SpeedTraceFigures.Kmh)), new Vector2(X(b.LapDistance), SpeedY(b.Speed * SpeedTraceFigures.Kmh)), 2.5f, Palette.Accent);
            p.Line(new Vector2(X(a.LapDistance), LoadY(a.LateralG)), new Vector2(X(b.LapDistance), LoadY(b.LateralG)), 1.5f, Palette.Success);
        }

        return image;
    }

    public static void Write(string path, IReadOnlyList<TraceSample> lap, string title)
    {
        var image = Render(lap, title);
        PngWriter.Write(path, image.Width, image.Height, image.Pixels);
    }
}
