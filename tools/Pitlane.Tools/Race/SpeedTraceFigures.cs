namespace Pitlane.Tools.Race;

/// <summary>A corner's slowest point on a lap.</summary>
public readonly record struct CornerMinimum(float LapDistance, float Speed);

/// <summary>One stretch of braking: speeds in and out, and the metres it took.</summary>
public readonly record struct BrakingZone(float LapDistance, float From, float To, float Metres);

/// <summary>The figures read off a car's speed trace (speeds in m/s, distances in metres).</summary>
public static class SpeedTraceFigures
{
    public const float Kmh = 3.6f;

    /// <summary>How far the speed must fall and rise again around a minimum for it to count as a corner, m/s (10 km/h).</summary>
    public const float CornerDrop = 10f / Kmh;

    /// <summary>Seconds from the first movement to <paramref name="speed"/>; null when the car slows by 1 m/s first.</summary>
    public static float? TimeTo(IReadOnlyList<TraceSample> trace, float speed)
    {
        var start = -1f;
        var fastest = 0f;
        foreach (var s in trace)
        {
            if (start < 0f)
            {
                if (s.Speed > 0f)
                {
                    start = s.Time - RaceStep;
                }

                continue;
            }

            if (s.Speed >= speed)
            {
                return s.Time - start;
            }

            fastest = MathF.Max(fastest, s.Speed);
            if (s.Speed < fastest - 1f)
            {
                return null;
            }
        }

        return null;
    }

    private const float RaceStep = Pitlane.Game.Race.Simulation.HeadlessRace.Step;

    public static float TopSpeed(IEnumerable<TraceSample> trace) => trace.Where(s => s.OnRoad).Select(s => s.Speed).DefaultIfEmpty(0f).Max();

    /// <summary>Each complete lap's time, by lap number (the lap the car was on).</summary>
    public static SortedDictionary<int, float> LapTimes(IReadOnlyList<TraceSample> trace)
    {
        var laps = new SortedDictionary<int, float>();
        var started = -1f;
        var lap = -1;
        var clean = true;
        foreach (var s in trace)
        {
            if (s.Lap != lap)
            {
                if (lap >= 0 && started >= 0f && clean)
                {
                    laps[lap] = s.Time - started;
                }

                started = lap >= 0 ? s.Time : -1f;
                lap = s.Lap;
                clean = true;
            }

            clean &= s.OnRoad;
        }

        return laps;
    }

    /// <summary>The lap with the shortest time, or -1 when no lap was complete.</summary>
    public static int BestLap(IReadOnlyList<TraceSample> trace)
    {
        var best = -1;
        var time = float.MaxValue;
        foreach (var (lap, t) in LapTimes(trace))
        {
            if (t < time)
            {
                time = t;
                best = lap;
            }
        }

        return best;
    }

    public static List<TraceSample> Lap(IEnumerable<TraceSample> trace, int lap) => trace.Where(s => s.Lap == lap).ToList();

    /// <summary>The minima the speed falls to by at least <see cref="CornerDrop"/> and climbs back from by as much.</summary>
    public static List<CornerMinimum> CornerMinima(IReadOnlyList<TraceSample> lap)
    {
        var minima = new List<CornerMinimum>();
        if (lap.Count == 0)
        {
            return minima;
        }

        var peak = lap[0].Speed;
        var low = lap[0];
        var falling = false;
        foreach (var s in lap)
        {
            if (!falling)
            {
                if (s.Speed > peak)
                {
                    peak = s.Speed;
                }
                else if (peak - s.Speed >= CornerDrop)
                {
                    falling = true;
                    low = s;
                }
            }
            else if (s.Speed < low.Speed)
            {
                low = s;
            }
            else if (s.Speed - low.Speed >= CornerDrop)
            {
                minima.Add(new CornerMinimum(low.LapDistance, low.Speed));
                falling = false;
                peak = s.Speed;
            }
        }

        return minima;
    }

    /// <summary>Each corner's braking on the lap: from the speed peak before the corner down to its minimum.</summary>
    public static List<BrakingZone> BrakingZones(IReadOnlyList<TraceSample> lap)
    {
        var zones = new List<BrakingZone>();
        if (lap.Count == 0)
        {
            return zones;
        }

        var peak = 0;
        var low = 0;
        var falling = false;
        for (var k = 0; k < lap.Count; k++)
        {
            var s = lap[k];
            if (!falling)
            {
                if (s.Speed > lap[peak].Speed)
                {
                    peak = k;
                }
                else if (lap[peak].Speed - s.Speed >= CornerDrop)
                {
                    falling = true;
                    low = k;
                }
            }
            else if (s.Speed < lap[low].Speed)
            {
                low = k;
            }
            else if (s.Speed - lap[low].Speed >= CornerDrop)
            {
                zones.Add(new BrakingZone(lap[peak].LapDistance, lap[peak].Speed, lap[low].Speed, lap[low].LapDistance - lap[peak].LapDistance));
                falling = false;
                peak = k;
            }
        }

        return zones;
    }

    /// <summary>
    /// The metres a car needs to brake from <paramref name="high"/> to <paramref name="low"/> with its brakes on all
    /// the way: the deceleration of every braking step on the trace, averaged in 5 km/h bands, summed as v dv / a.
    /// Null when a band between the two speeds has no braking step.
    /// </summary>
    public static float? BrakingDistance(IReadOnlyList<TraceSample> trace, float high, float low)
    {
        const float band = 5f / Kmh;
        var bands = (int)MathF.Ceiling((high - low) / band);
        var sum = new float[bands];
        var count = new int[bands];
        for (var k = 1; k < trace.Count; k++)
        {
            var a = trace[k - 1];
            var b = trace[k];
            if (a.Brake <= 0f || b.Brake <= 0f || !b.OnRoad || b.Speed >= a.Speed || b.Speed < low || b.Speed >= high)
            {
                continue;
            }

            var index = Math.Clamp((int)((b.Speed - low) / band), 0, bands - 1);
            sum[index] += (a.Speed - b.Speed) / RaceStep;
            count[index]++;
        }

        var metres = 0f;
        for (var k = 0; k < bands; k++)
        {
            if (count[k] == 0)
            {
                return null;
            }

            var v = low + ((k + 0.5f) * band);
            var dv = MathF.Min(band, high - (low + (k * band)));
            metres += v * dv / (sum[k] / count[k]);
        }

        return metres;
    }

    /// <summary>The lateral load, in g, at the given fractions (0..1) of the samples on the road above 10 m/s.</summary>
    public static float[] LateralPercentiles(IEnumerable<TraceSample> trace, params float[] fractions)
    {
        var loads = trace.Where(s => s.OnRoad && s.Speed > 10f).Select(s => s.LateralG).Order().ToArray();
        return fractions.Select(f => loads.Length == 0 ? 0f : loads[Math.Clamp((int)MathF.Round(f * (loads.Length - 1)), 0, loads.Length - 1)]).ToArray();
    }
}
