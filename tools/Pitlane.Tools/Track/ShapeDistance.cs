using System.Numerics;

namespace Pitlane.Tools.Track;

/// <summary>
/// How far apart the shapes of two closed centre lines are: both resampled to 200 points by arc length,
/// centred, scaled to a root-mean-square radius of 1, then the best rotation, starting point and direction of
/// travel searched (never a mirror image: a mirrored circuit turns the wrong way); the root-mean-square distance
/// of matched points. Two different real circuits are 0.24 to 0.85 apart; 0.15 or less reads as the same circuit.
/// </summary>
public static class ShapeDistance
{
    public const int Points = 200;

    public static float Between(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        var p = Normalised(Resample(a));
        var q = Normalised(Resample(b));
        var best = double.MaxValue;
        foreach (var candidate in new[] { q, q.AsEnumerable().Reverse().ToArray() })
        {
            for (var shift = 0; shift < Points; shift++)
            {
                double cross = 0;
                double dot = 0;
                for (var i = 0; i < Points; i++)
                {
                    var u = p[i];
                    var v = candidate[(i + shift) % Points];
                    cross += (u.X * v.Y) - (u.Y * v.X);
                    dot += (u.X * v.X) + (u.Y * v.Y);
                }

                // With unit mean square radii, the best rotation leaves 2 - 2 |(dot, cross)| / n as the mean square distance.
                best = Math.Min(best, Math.Max(0.0, 2.0 - (2.0 * Math.Sqrt((cross * cross) + (dot * dot)) / Points)));
            }
        }

        return (float)Math.Sqrt(best);
    }

    private static Vector2[] Resample(IReadOnlyList<Vector2> line)
    {
        var cumulative = new double[line.Count + 1];
        for (var i = 1; i <= line.Count; i++)
        {
            cumulative[i] = cumulative[i - 1] + Vector2.Distance(line[i - 1], line[i % line.Count]);
        }

        var result = new Vector2[Points];
        var j = 0;
        for (var k = 0; k < Points; k++)
        {
            var s = cumulative[^1] * k / Points;
            while (cumulative[j + 1] < s)
            {
                j++;
            }

            var span = cumulative[j + 1] - cumulative[j];
            var f = span > 0 ? (float)((s - cumulative[j]) / span) : 0f;
            result[k] = Vector2.Lerp(line[j], line[(j + 1) % line.Count], f);
        }

        return result;
    }

    private static Vector2[] Normalised(Vector2[] points)
    {
        var centre = points.Aggregate(Vector2.Zero, (sum, p) => sum + p) / points.Length;
        var radius = MathF.Sqrt(points.Sum(p => (p - centre).LengthSquared()) / points.Length);
        return points.Select(p => (p - centre) / radius).ToArray();
    }
}
