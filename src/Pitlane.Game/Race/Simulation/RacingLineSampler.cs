using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Turns a racing line's way points into the sampling line the race drives on: the closed Catmull-Rom curve
/// through the way points, sampled at equal chord-length steps, then respaced at equal arc length.
/// The track model and the track tool both use this, so the tool checks exactly the curve a race will use.
/// </summary>
public static class RacingLineSampler
{
    /// <summary>Points per sampling line.</summary>
    public const int SamplingAmount = 1000;

    /// <summary>The way points of a line closed into a polygon, with cumulative chord lengths (one more entry than points).</summary>
    public readonly struct Polyline
    {
        public Polyline(WayPoint[] wayPoints)
        {
            int n = wayPoints.Length;
            Points = new Vector2[n];
            Distances = new float[n + 1];
            for (int k = 0; k < n; k++)
            {
                Points[k] = wayPoints[k].position;
            }

            for (int k = 0; k < n; k++)
            {
                Distances[k + 1] = Distances[k] + Distance(Points[k], Points[(k + 1) % n]);
            }
        }

        public Vector2[] Points { get; }

        public float[] Distances { get; }

        /// <summary>Closed chord length of the polygon.</summary>
        public float Length => Distances[^1];
    }

    /// <summary>The curve point at a chord-length distance along the line (wrapped into one lap), as (x, 0, y).</summary>
    public static Vector3 GetRoutePosition(in Polyline line, float distance)
    {
        var p = line.Points;
        var d = line.Distances;
        int n = p.Length;
        float length = line.Length;
        float wrapped = distance - (MathF.Floor(distance / length) * length);

        int k = LowerBound(d, wrapped);
        int a = CurveMath.Wrap(k - 1, n);
        float span = d[k] - d[a];
        float t = span == 0f ? 0f : Math.Clamp((wrapped - d[a]) / span, 0f, 1f);
        return CurveMath.CatmullRom(
            p[CurveMath.Wrap(k - 2, n)], p[CurveMath.Wrap(k - 1, n)], p[CurveMath.Wrap(k, n)], p[CurveMath.Wrap(k + 1, n)], t);
    }

    /// <summary>The line's curve at <see cref="SamplingAmount"/> equal chord-length steps from distance 0.</summary>
    public static Vector3[] GenerateSplinePoints(in Polyline line)
    {
        var points = new Vector3[SamplingAmount];
        float step = line.Length / SamplingAmount;
        float s = 0f;
        for (int j = 0; j < SamplingAmount; j++)
        {
            points[j] = GetRoutePosition(line, s);
            s += step;
        }

        return points;
    }

    /// <summary>Respaces chord-spaced points at equal arc length and labels each with its distance.</summary>
    public static SamplingLine ArcLengthParameterization(Vector3[] chordPoints)
    {
        int count = chordPoints.Length;
        var curve = new CatmullCurve();
        curve.Init(chordPoints, count);
        float e = curve.m_distanceBetweenEntries;
        var resampled = new Vector3[count];

        // The pass past the end of the table is kept on purpose: it writes point 0 a second time.
        float a = 0f;
        float limit = e + 1f;
        for (int c = 0; a <= limit; c++)
        {
            resampled[c % count] = curve.GetPosition(curve.GetParameterValue(a));
            a += e;
        }

        float total = curve.TotalLength;
        var samples = new SamplingPoint[count];
        for (int j = 0; j < count; j++)
        {
            samples[j].position = new Vector2(resampled[j].X, resampled[j].Z);
            samples[j].distance = total * j / count;
        }

        return new SamplingLine { m_samplingPoints = samples, m_nbSamplingPoints = count };
    }

    /// <summary>The sampling line of one racing line.</summary>
    public static SamplingLine Sample(RacingLine line) => ArcLengthParameterization(GenerateSplinePoints(new Polyline(line.m_wayPoints)));

    /// <summary>Index of the sampling point nearest a position; on equal distance the later point wins; -1 for an empty line.</summary>
    public static int FindClosestPointIndex(SamplingLine line, Vector2 position)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        var points = line.m_samplingPoints;
        for (int i = 0; i < points.Length; i++)
        {
            float dist = Distance(points[i].position, position);
            if (dist <= bestDistance)
            {
                bestDistance = dist;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// The distance of q from p, signed +1 when q lies on the left of travel along p to m (the positive side),
    /// -1 otherwise.
    /// </summary>
    public static float SignedDistance(Vector2 p, Vector2 m, Vector2 q)
    {
        float cross = ((m.X - p.X) * (q.Y - p.Y)) - ((m.Y - p.Y) * (q.X - p.X));
        float d = Distance(q, p);
        return cross >= 0f ? d : -d;
    }

    /// <summary>For each point of line 1, its signed lateral distance from the nearest point of line 0.</summary>
    public static float[] GenerateWanderDistances(SamplingLine line0, SamplingLine line1)
    {
        var reference = line0.m_samplingPoints;
        var race = line1.m_samplingPoints;
        var distances = new float[race.Length];
        for (int i = 0; i < race.Length; i++)
        {
            var q = race[i].position;
            int j = FindClosestPointIndex(line0, q);
            distances[i] = SignedDistance(reference[j].position, reference[(j + 1) % reference.Length].position, q);
        }

        return distances;
    }

    public static float Distance(Vector2 a, Vector2 b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    // Smallest index with values[index] >= target; the last index when none is.
    private static int LowerBound(float[] values, float target)
    {
        int lo = 0;
        int hi = values.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (values[mid] >= target)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }
}
