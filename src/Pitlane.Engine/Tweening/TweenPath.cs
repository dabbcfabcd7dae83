/*
 * Turns a start point and a list of points into samples, then finds positions along them by
 * distance. Build picks the curve and creates the samples, the constructor adds up the distance to
 * each one, and Evaluate searches those totals and blends between two neighbours. Nothing changes
 * after construction.
 */
using System.Numerics;

namespace Pitlane.Engine.Tweening;

/// <summary>
/// A curve sampled into a polyline and walked at constant speed, so a path tween's time maps to
/// distance travelled rather than to the number of points passed.
/// </summary>
public sealed class TweenPath
{
    private readonly Vector3[] _samples;
    /// <summary>
    /// Runs parallel to _samples: entry i is the distance from the start to sample i, so it begins
    /// at 0 and never falls, as the binary search requires.
    /// </summary>
    private readonly float[] _lengths;

    private TweenPath(Vector3[] samples)
    {
        _samples = samples;
        _lengths = new float[samples.Length];
        for (var i = 1; i < samples.Length; i++)
        {
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        }
    }

    public float Length => _lengths[^1];

    public static TweenPath Build(Vector3 start, IReadOnlyList<Vector3> points, PathType type, int resolution)
    {
        resolution = Math.Clamp(resolution, 1, 100);
        var all = new List<Vector3> { start };
        all.AddRange(points);
        var samples = new List<Vector3> { start };
        switch (type)
        {
            case PathType.CatmullRom when all.Count >= 2:
                // Each segment leaves out its own start, which the previous one already added:
                // three points at resolution 10 give 1 + 3 × 10 = 31 samples. At either end the
                // missing neighbour is replaced by the end point itself.
                for (var i = 0; i < all.Count - 1; i++)
                {
                    var p0 = all[Math.Max(0, i - 1)];
                    var p1 = all[i];
                    var p2 = all[i + 1];
                    var p3 = all[Math.Min(all.Count - 1, i + 2)];
                    for (var s = 1; s <= resolution; s++)
                    {
                        samples.Add(CatmullRom(p0, p1, p2, p3, s / (float)resolution));
                    }
                }
                break;
            case PathType.QuadraticBezier:
                var from = start;
                // Points are read in pairs, control then end, so an unpaired last point is
                // ignored.
                for (var i = 0; i + 1 < points.Count; i += 2)
                {
                    var control = points[i];
                    var to = points[i + 1];
                    for (var s = 1; s <= resolution; s++)
                    {
                        var t = s / (float)resolution;
                        var u = 1f - t;
                        samples.Add((u * u * from) + (2f * u * t * control) + (t * t * to));
                    }
                    from = to;
                }
                break;
            default:
                samples.AddRange(points);
                break;
        }
        return new TweenPath([.. samples]);
    }

    /// <summary>The point at a fraction 0..1 of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        if (_samples.Length == 1 || Length <= 0f)
        {
            return _samples[^1];
        }
        var distance = Math.Clamp(t, 0f, 1f) * Length;
        var index = Array.BinarySearch(_lengths, distance);
        if (index >= 0)
        {
            return _samples[index];
        }
        // The complement is the first sample beyond the distance. With lengths 0, 4, 10 and t 0.5,
        // distance 5 gives index 2 and a blend of 1/6. Distance 0 matches exactly, so index - 1
        // stays valid.
        index = ~index;
        var a = _lengths[index - 1];
        var b = _lengths[index];
        return Vector3.Lerp(_samples[index - 1], _samples[index], b > a ? (distance - a) / (b - a) : 0f);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
