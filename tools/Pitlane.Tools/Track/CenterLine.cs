using System.Numerics;

namespace Pitlane.Tools.Track;

/// <summary>
/// A closed polyline in track coordinates (x = world X, y = world Z), in driving order, measured by arc
/// length from its first point. The tool works on dense lines (about a metre between points).
/// </summary>
public sealed class CenterLine
{
    private readonly Vector2[] _points;
    private readonly float[] _s;

    public CenterLine(IReadOnlyList<Vector2> points)
    {
        var list = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new ArgumentException("centre line holds a point that is not a finite number");
            }

            if (list.Count == 0 || Vector2.Distance(list[^1], p) > 1e-4f)
            {
                list.Add(p);
            }
        }

        while (list.Count > 1 && Vector2.Distance(list[^1], list[0]) <= 1e-4f)
        {
            list.RemoveAt(list.Count - 1);
        }

        if (list.Count < 3)
        {
            throw new ArgumentException("a closed centre line needs at least three distinct points");
        }

        _points = [.. list];
        _s = new float[_points.Length + 1];
        for (int i = 0; i < _points.Length; i++)
        {
            _s[i + 1] = _s[i] + Vector2.Distance(_points[i], _points[(i + 1) % _points.Length]);
        }
    }

    public float Length => _s[^1];

    public IReadOnlyList<Vector2> Points => _points;

    public float Wrap(float s)
    {
        float r = s % Length;
        return r < 0f ? r + Length : r;
    }

    public Vector2 PointAt(float s)
    {
        int i = SegmentAt(s, out float t);
        return Vector2.Lerp(_points[i], _points[(i + 1) % _points.Length], t);
    }

    /// <summary>Unit direction of travel, averaged over a few metres so dense lines give smooth normals.</summary>
    public Vector2 DirectionAt(float s, float halfWindow = 2f)
    {
        var d = PointAt(s + halfWindow) - PointAt(s - halfWindow);
        return d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    /// <summary>The positive side: left of travel, the normal (-dz, dx) of a direction (dx, dz).</summary>
    public Vector2 LeftNormalAt(float s)
    {
        var d = DirectionAt(s);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>Signed curvature (1/m, positive turning left) from the heading change over a window.</summary>
    public float CurvatureAt(float s, float window = 10f)
    {
        var a = DirectionAt(s - (window / 2f));
        var b = DirectionAt(s + (window / 2f));
        float cross = (a.X * b.Y) - (a.Y * b.X);
        float dot = Vector2.Dot(a, b);
        return MathF.Atan2(cross, dot) / window;
    }

    /// <summary>Arc position of the line point nearest to p.</summary>
    public float Project(Vector2 p)
    {
        float best = float.MaxValue;
        float bestS = 0f;
        for (int i = 0; i < _points.Length; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % _points.Length];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestS = _s[i] + (t * (_s[i + 1] - _s[i]));
            }
        }

        return bestS;
    }

    /// <summary>The same loop starting at arc position s.</summary>
    public CenterLine StartingAt(float s)
    {
        var points = new List<Vector2>();
        float step = 1f;
        int count = Math.Max(3, (int)MathF.Round(Length / step));
        for (int k = 0; k < count; k++)
        {
            points.Add(PointAt(s + (k * Length / count)));
        }

        return new CenterLine(points);
    }

    /// <summary>n points at equal arc spacing from s = 0.</summary>
    public Vector2[] Resample(int n)
    {
        var result = new Vector2[n];
        for (int k = 0; k < n; k++)
        {
            result[k] = PointAt(k * Length / n);
        }

        return result;
    }

    private int SegmentAt(float s, out float t)
    {
        float w = Wrap(s);
        int lo = 0;
        int hi = _points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_s[mid] <= w)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        float span = _s[lo + 1] - _s[lo];
        t = span > 0f ? Math.Clamp((w - _s[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }
}
