using System.Globalization;
using System.Numerics;

namespace Pitlane.Tools.Track;

/// <summary>
/// A centre line sketched as straights and corners, traced from the start/finish line. Segments are
/// "S 300" (a straight of 300 m), "L 90 60" and "R 90 60" (a left or right corner of 90 degrees on a 60 m
/// radius). A straight written "S* 300" may stretch or shrink so that the loop closes exactly; any turning
/// left over after the corners is spread over them, and any gap that no flexible straight takes up is spread
/// along the loop.
/// </summary>
public static class TrackSketch
{
    private const float SampleStep = 1f;

    public sealed record Segment(char Kind, float Length, float Angle, float Radius, bool Flexible);

    /// <summary>How far the sketch was from closing before the corrections, for the author's information.</summary>
    public sealed record Closure(float TurningErrorDegrees, float GapMetres, float UnabsorbedGapMetres);

    public static List<Segment> Parse(IEnumerable<string> segments)
    {
        var result = new List<Segment>();
        foreach (string raw in segments)
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                throw new FormatException("empty sketch segment");
            }

            string head = parts[0].ToUpperInvariant();
            try
            {
                switch (head)
                {
                    case "S" or "S*" when parts.Length == 2:
                        result.Add(new Segment('S', Number(parts[1]), 0f, 0f, head == "S*"));
                        break;
                    case "L" or "R" when parts.Length == 3:
                        float angle = Number(parts[1]);
                        float radius = Number(parts[2]);
                        if (angle <= 0f || radius <= 0f)
                        {
                            throw new FormatException("corner angle and radius must be positive");
                        }

                        result.Add(new Segment(head[0], 0f, head == "L" ? angle : -angle, radius, false));
                        break;
                    default:
                        throw new FormatException("expected \"S length\", \"S* length\", \"L angle radius\" or \"R angle radius\"");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"sketch segment \"{raw}\": {e.Message}", e);
            }
        }

        return result;
    }

    /// <summary>Traces the sketch from a start point and a heading (yaw in degrees: 0 faces +Z, 90 faces +X).</summary>
    public static CenterLine Trace(IReadOnlyList<Segment> sketch, Vector2 start, float startYawDegrees, out Closure closure)
    {
        if (sketch.Count == 0)
        {
            throw new ArgumentException("the sketch has no segments");
        }

        float totalTurn = 0f;
        float absTurn = 0f;
        foreach (var seg in sketch)
        {
            totalTurn += seg.Angle;
            absTurn += MathF.Abs(seg.Angle);
        }

        float target = totalTurn >= 0f ? 360f : -360f;
        float turnError = totalTurn - target;
        if (absTurn <= 0f || MathF.Abs(turnError) > 45f)
        {
            throw new ArgumentException($"the corners turn {totalTurn:0.#} degrees in all; a closed loop turns 360 one way");
        }

        // Spread the turning error over the corners, in proportion to their size.
        var corrected = sketch.Select(s => s.Kind == 'S' ? s : s with { Angle = s.Angle - (turnError * MathF.Abs(s.Angle) / absTurn) }).ToList();

        // The straights that may change length absorb the remaining gap (least change in the least-squares sense).
        var (end, directions) = Walk(corrected, start, startYawDegrees);
        var gap = end - start;
        float gapBefore = gap.Length();
        var flexible = Enumerable.Range(0, corrected.Count).Where(i => corrected[i].Flexible).ToList();
        if (flexible.Count > 0)
        {
            double a = 0, b = 0, c = 0;
            foreach (int i in flexible)
            {
                var d = directions[i];
                a += d.X * d.X;
                b += d.X * d.Y;
                c += d.Y * d.Y;
            }

            double det = (a * c) - (b * b);
            if (Math.Abs(det) <= 1e-6 * Math.Max(1.0, (a + c) * (a + c)))
            {
                // All flexible straights are parallel: they take up the gap along their common direction.
                var axis = directions[flexible[0]];
                float along = Vector2.Dot(gap, axis);
                foreach (int i in flexible)
                {
                    float sign = Vector2.Dot(directions[i], axis) >= 0f ? 1f : -1f;
                    corrected[i] = corrected[i] with { Length = corrected[i].Length - (sign * along / flexible.Count) };
                    if (corrected[i].Length < 5f)
                    {
                        throw new ArgumentException($"closing the sketch would shorten straight {i} to {corrected[i].Length:0.#} m; fix the sketch");
                    }
                }
            }
            else
            {
                // delta_i = -d_i . M^-1 gap, with M = sum d d^T.
                double gx = gap.X, gy = gap.Y;
                double mx = ((c * gx) - (b * gy)) / det;
                double my = ((a * gy) - (b * gx)) / det;
                foreach (int i in flexible)
                {
                    var d = directions[i];
                    float delta = (float)-((d.X * mx) + (d.Y * my));
                    float length = corrected[i].Length + delta;
                    if (length < 5f)
                    {
                        throw new ArgumentException($"closing the sketch would shorten straight {i} to {length:0.#} m; fix the sketch");
                    }

                    corrected[i] = corrected[i] with { Length = length };
                }
            }
        }

        var points = Points(corrected, start, startYawDegrees);
        var residual = points[^1] - start;
        float total = 0f;
        var cumulative = new float[points.Count];
        for (int i = 1; i < points.Count; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
            cumulative[i] = total;
        }

        var closed = new List<Vector2>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            closed.Add(points[i] - (residual * (cumulative[i] / total)));
        }

        closure = new Closure(turnError, gapBefore, residual.Length());
        return new CenterLine(closed);
    }

    private static (Vector2 End, List<Vector2> Directions) Walk(List<Segment> sketch, Vector2 start, float yaw)
    {
        var pos = start;
        float heading = HeadingFromYaw(yaw);
        var directions = new List<Vector2>(sketch.Count);
        foreach (var seg in sketch)
        {
            var dir = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            directions.Add(dir);
            if (seg.Kind == 'S')
            {
                pos += dir * seg.Length;
            }
            else
            {
                float turn = seg.Angle * MathF.PI / 180f;
                var centre = pos + (Left(dir) * MathF.Sign(turn) * seg.Radius);
                pos = Rotate(pos - centre, turn) + centre;
                heading += turn;
            }
        }

        return (pos, directions);
    }

    private static List<Vector2> Points(List<Segment> sketch, Vector2 start, float yaw)
    {
        var points = new List<Vector2> { start };
        var pos = start;
        float heading = HeadingFromYaw(yaw);
        foreach (var seg in sketch)
        {
            var dir = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            if (seg.Kind == 'S')
            {
                int n = Math.Max(1, (int)MathF.Ceiling(seg.Length / SampleStep));
                for (int k = 1; k <= n; k++)
                {
                    points.Add(pos + (dir * (seg.Length * k / n)));
                }

                pos += dir * seg.Length;
            }
            else
            {
                float turn = seg.Angle * MathF.PI / 180f;
                var centre = pos + (Left(dir) * MathF.Sign(turn) * seg.Radius);
                int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(turn) * seg.Radius / SampleStep));
                for (int k = 1; k <= n; k++)
                {
                    points.Add(Rotate(pos - centre, turn * k / n) + centre);
                }

                pos = Rotate(pos - centre, turn) + centre;
                heading += turn;
            }
        }

        return points;
    }

    // Sketch headings are counter-clockwise from +X in the top view; yaw is clockwise from +Z.
    private static float HeadingFromYaw(float yawDegrees) => (90f - yawDegrees) * MathF.PI / 180f;

    private static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle);
        float s = MathF.Sin(angle);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }

    private static float Number(string text) =>
        float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) is var v && float.IsFinite(v)
            ? v
            : throw new FormatException($"\"{text}\" is not a finite number");
}
