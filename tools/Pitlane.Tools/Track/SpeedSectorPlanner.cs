using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Tools.Track;

/// <summary>
/// Plans a line's speed limits from its curvature: the corner speed √(lateral × radius), reached by braking
/// backwards along the line, then held 15 m early because drivers look the sector up that much late, and cut
/// into sectors no wider than one step of speed, each at the lowest speed in it, so that a sector starts where
/// braking must start and every corner keeps its own speed. No limit falls below the
/// tuning's slowest corner speed: a practising car brakes <see cref="PracticeReduction"/> below the limit, so a
/// limit at or under that figure parks it in the corner for good.
/// </summary>
public static class SpeedSectorPlanner
{
    /// <summary>The longest distance a driver looks the sector up behind its progress: the race's braking distance figure.</summary>
    public const float LateLookup = 4f;

    /// <summary>How far below a sector's limit a car already brakes in free practice, m/s.</summary>
    public const float PracticeReduction = 15f;

    /// <summary>
    /// The lowest limit a circuit may hold, m/s (65 km/h, the slowest hairpin a GT car takes): 3 m/s above the
    /// practice reduction, so a practising car still moves through every sector.
    /// </summary>
    public const float Floor = PracticeReduction + 3f;

    private const float CurvatureWindow = 8f;

    public static SpeedSector Plan(SamplingLine line, SpeedTuning tuning)
    {
        var points = line.m_samplingPoints;
        int n = points.Length;
        float step = points[1].distance;
        int w = Math.Max(1, (int)MathF.Round(CurvatureWindow / step));
        var v = new float[n];
        for (int j = 0; j < n; j++)
        {
            float radius = CircumRadius(points[(j - w + n) % n].position, points[j].position, points[(j + w) % n].position);
            v[j] = Math.Clamp(MathF.Sqrt(tuning.Lateral * radius), tuning.Slowest, tuning.TopSpeed);
        }

        // Braking backwards around the loop; twice so the start of the lap sees the corners after it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = n - 1; j >= 0; j--)
            {
                float next = v[(j + 1) % n];
                v[j] = MathF.Min(v[j], MathF.Sqrt((next * next) + (2f * tuning.Braking * step)));
            }
        }

        int ahead = Math.Max(1, (int)MathF.Ceiling(LateLookup / step));
        var early = new float[n];
        for (int j = 0; j < n; j++)
        {
            float min = float.MaxValue;
            for (int k = 0; k <= ahead; k++)
            {
                min = MathF.Min(min, v[(j + k) % n]);
            }

            early[j] = MathF.Max(tuning.Slowest, min);
        }

        // A sector holds while the planned speed stays within one step; its limit is the lowest speed in it, to a
        // tenth, so each corner keeps its own speed and the braking and exits climb in steps of at most one step.
        var positions = new List<float> { 0f };
        var limits = new List<float>();
        float low = early[0];
        float high = early[0];
        for (int j = 1; j < n; j++)
        {
            float nextLow = MathF.Min(low, early[j]);
            float nextHigh = MathF.Max(high, early[j]);
            if (nextHigh - nextLow >= tuning.Step)
            {
                limits.Add(Tenths(low, tuning));
                positions.Add(points[j].distance);
                low = high = early[j];
            }
            else
            {
                low = nextLow;
                high = nextHigh;
            }
        }

        limits.Add(Tenths(low, tuning));
        for (int k = limits.Count - 1; k > 0; k--)
        {
            if (limits[k] == limits[k - 1])
            {
                limits.RemoveAt(k);
                positions.RemoveAt(k);
            }
        }

        return new SpeedSector { position = [.. positions], maxVelocity = [.. limits] };
    }

    /// <summary>
    /// The pit lane's set: the pit limit from a little before the entrance point round through the lap line
    /// to just after the exit; the stretch in between is the track itself, never driven on this line.
    /// </summary>
    public static SpeedSector PlanPitLane(SamplingLine lane, int exitIndex, int entranceIndex, SpeedTuning tuning)
    {
        var points = lane.m_samplingPoints;
        float open = points[Math.Min(exitIndex + 12, points.Length - 1)].distance;
        float close = points[entranceIndex].distance - (LateLookup + 5f);
        if (close <= open)
        {
            return new SpeedSector { position = [0f], maxVelocity = [tuning.PitLimit] };
        }

        return new SpeedSector { position = [0f, open, close], maxVelocity = [tuning.PitLimit, tuning.TopSpeed, tuning.PitLimit] };
    }

    private static float Tenths(float speed, SpeedTuning tuning) => MathF.Max(tuning.Slowest, MathF.Floor(speed * 10f) / 10f);

    private static float CircumRadius(Vector2 a, Vector2 b, Vector2 c)
    {
        float ab = Vector2.Distance(a, b);
        float bc = Vector2.Distance(b, c);
        float ca = Vector2.Distance(c, a);
        float cross = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)));
        return cross < 1e-6f ? float.MaxValue : ab * bc * ca / (2f * cross);
    }
}
