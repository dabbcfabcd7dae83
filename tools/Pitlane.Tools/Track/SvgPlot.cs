/*
 * Turns a circuit into one SVG document, returned as a string. Render takes the sampled lines from
 * TrackAnalysis, sizes the view from their bounds, then appends shapes back to front, since later
 * SVG elements cover earlier ones. Coordinates stay in world units throughout; the small helpers
 * each return one finished element and negate y themselves, so callers pass unflipped points.
 * Numbers pass through F to keep the markup independent of the machine's culture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pitlane.Game.Foundation;

namespace Pitlane.Tools.Track;

/// <summary>
/// Draws a circuit from above (+X right, +Z up): the race line coloured by speed sector (white below 50,
/// green below 100, yellow below 150, red from 150), the reference line, the pit lane, the pit entrance
/// (blue), box (cyan) and exit (white), the grid, the garage paths and every trigger rectangle.
/// </summary>
public static class SvgPlot
{
    /// <summary>
    /// In world units, added on each side of the bounds.
    /// </summary>
    private const float Margin = 40f;

    public static string Render(CircuitVO circuit, float trackWidth = 12f)
    {
        var analysis = new TrackAnalysis(circuit.RacingTrack);
        var all = analysis.Lines.SelectMany(l => l.m_samplingPoints.Select(p => p.position)).ToList();
        // Bounds come from the sampled lines alone; garages, grid slots and triggers do not widen
        // them and depend on the margin to stay in view. Min and Max throw if there are no
        // sampling points.
        float minX = all.Min(p => p.X) - Margin, maxX = all.Max(p => p.X) + Margin;
        float minY = all.Min(p => p.Y) - Margin, maxY = all.Max(p => p.Y) + Margin;
        var svg = new StringBuilder();
        // With y negated, the top edge is -maxY. The pixel height follows the aspect ratio of the
        // bounds: 1000 by 500 units gives 1200 by 600 pixels.
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{F(minX)} {F(-maxY)} {F(maxX - minX)} {F(maxY - minY)}\" width=\"1200\" height=\"{F(1200f * (maxY - minY) / (maxX - minX))}\">\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(minX)}\" y=\"{F(-maxY)}\" width=\"{F(maxX - minX)}\" height=\"{F(maxY - minY)}\" fill=\"#1d2430\"/>\n");

        // y is flipped so that +Z points up the picture.
        svg.Append(Polyline(analysis.Loop(0), "#3a4454", trackWidth, closed: true));
        svg.Append(Polyline(analysis.Loop(2), "#4f8fd8", 3f, closed: true, opacity: 0.8f));
        var sector = circuit.SpeedSectors.m_sectors.Length > 1 ? circuit.SpeedSectors.m_sectors[1] : default;
        var race = analysis.Lines[1].m_samplingPoints;
        for (int i = 0; i < race.Length; i++)
        {
            float limit = sector.maxVelocity is { Length: > 0 } ? sector.maxVelocity[sector.GetSector(race[i].distance)] : 0f;
            string colour = limit < 50f ? "#ffffff" : limit < 100f ? "#35d04a" : limit < 150f ? "#f2d21b" : "#e8322c";
            // One element per pair of points, because each stretch has its own colour, taken from
            // the limit at its first point. The modulo joins the last point to the first.
            svg.Append(Polyline([race[i].position, race[(i + 1) % race.Length].position], colour, 1.6f, closed: false));
        }

        var pit = circuit.PitStopInfos;
        if (pit.m_pitStopEntrance is >= 0 and < 1000 && pit.m_pitStopExit is >= 0 and < 1000 && pit.m_pitStopPoint is >= 0 and < 1000)
        {
            svg.Append(Dot(analysis.Point(0, pit.m_pitStopEntrance), "#2f6bff", 5f));
            svg.Append(Dot(analysis.Point(2, pit.m_pitStopPoint), "#23e3e3", 4f));
            svg.Append(Dot(analysis.Point(0, pit.m_pitStopExit), "#ffffff", 5f));
        }

        svg.Append(Dot(analysis.Point(0, 0), "#ff9f1a", 3f));
        foreach (var slot in circuit.GridPositions)
        {
            // Grid slots hold their components in the opposite order to the sampled lines, so they
            // are swapped here; without this the cars would be mirrored across the diagonal.
            var p = new Vector2(slot.position.Y, slot.position.X);
            // The rotation is reduced to a yaw and then a direction, so the slot appears as the
            // same car rectangle that Geometry2D.CarBody gives.
            svg.Append(Polygon(Geometry2D.CarBody(p, Geometry2D.YawDirection(Geometry2D.YawOf(slot.rotation))), "#ff9f1a", 0.7f));
        }

        foreach (var garage in circuit.PitGarages)
        {
            svg.Append(Polyline(garage.path, "#9aa7b8", 0.6f, closed: false));
            foreach (var r in new[] { garage.enter, garage.wait, garage.box, garage.exit })
            {
                svg.Append(Polygon(Geometry2D.Corners(r), "#c86bff", 0.6f));
            }
        }

        var lane = circuit.PitLaneTriggers;
        foreach (var r in new[] { lane.enter, lane.camExit, lane.exit })
        {
            svg.Append(Polygon(Geometry2D.Corners(r), "#ff4fa3", 0.8f));
        }

        // Placed from the top left corner of the view. The font size follows the width of the
        // bounds, so the caption takes a similar share of any picture: 900 units wide gives 20.
        svg.Append(CultureInfo.InvariantCulture,
            $"<text x=\"{F(minX + 10f)}\" y=\"{F(-maxY + 30f)}\" font-family=\"sans-serif\" font-size=\"{F((maxX - minX) / 45f)}\" fill=\"#e6e9ef\">{circuit.Id} {circuit.Name} · {circuit.Lenght} m · {circuit.LapNb} laps</text>\n");
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>
    /// A polygon element joins its last point to the first by itself, so closed loops need no
    /// repeated point. Fill is off in both cases, leaving only the stroke.
    /// </summary>
    private static string Polyline(IEnumerable<Vector2> points, string colour, float width, bool closed, float opacity = 1f)
    {
        string tag = closed ? "polygon" : "polyline";
        string pts = string.Join(' ', points.Select(p => $"{F(p.X)},{F(-p.Y)}"));
        return $"<{tag} points=\"{pts}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"{F(width)}\" stroke-opacity=\"{F(opacity)}\" stroke-linejoin=\"round\"/>\n";
    }

    /// <summary>
    /// Used for areas such as cars and triggers: the faint fill lets the lines beneath show
    /// through.
    /// </summary>
    private static string Polygon(IEnumerable<Vector2> points, string colour, float width) =>
        $"<polygon points=\"{string.Join(' ', points.Select(p => $"{F(p.X)},{F(-p.Y)}"))}\" fill=\"{colour}\" fill-opacity=\"0.35\" stroke=\"{colour}\" stroke-width=\"{F(width)}\"/>\n";

    private static string Dot(Vector2 p, string colour, float r) => $"<circle cx=\"{F(p.X)}\" cy=\"{F(-p.Y)}\" r=\"{F(r)}\" fill=\"{colour}\"/>\n";

    /// <summary>
    /// The invariant culture guarantees a decimal point; a decimal comma would be read as a
    /// separator between coordinates. At most two decimals are kept, so 1.5 stays "1.5" and 3
    /// becomes "3".
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
