/*
 * Checks the figure calculations on short artificial traces whose right answers can be worked out
 * by hand, without running a race. Ramp makes evenly spaced speeds, Trace turns them into samples
 * with time, distance and pedal values, and the tests pass those to SpeedTraceFigures. The lap
 * time test builds its samples directly because only time and lap number matter there, and the
 * undone pass test uses bare Pass values.
 */
using Pitlane.Tools.Race;

namespace Pitlane.Tools.Tests.Race;

/// <summary>The figures the race profile reads off a speed trace, on traces made by hand.</summary>
public sealed class SpeedTraceFiguresTests
{
    private const float Dt = 0.02f;

    /// <summary>A trace through the given speeds (m/s), one step each, the distance following the speed.</summary>
    private static List<TraceSample> Trace(IEnumerable<float> speeds, float brakeWhenSlowing = 500f)
    {
        var trace = new List<TraceSample>();
        var distance = 0f;
        // Starting from zero means that the first sample never counts as braking.
        var previous = 0f;
        var t = 0f;
        foreach (var v in speeds)
        {
            t += Dt;
            distance += v * Dt;
            // A falling speed sets the brake value and a steady or rising one sets the value
            // before it, never both.
            trace.Add(new TraceSample(t, 1, distance, v, v >= previous ? 800f : 0f, v < previous ? brakeWhenSlowing : 0f, 0f, 80f, true));
            previous = v;
        }

        return trace;
    }

    /// <summary>
    /// Leaves out the start speed and ends on the target, so ramps can be chained without repeating
    /// the speed where they join.
    /// </summary>
    private static IEnumerable<float> Ramp(float from, float to, int steps) => Enumerable.Range(1, steps).Select(k => from + ((to - from) * k / steps));

    public static TheoryData<string, float[], float[]> MinimaCases() => new()
    {
        // name, speeds (km/h) at the ramp ends, expected minima (km/h)
        { "two corners", [200, 80, 220, 120, 180], [80, 120] },
        { "a dip under 10 km/h is no corner", [200, 194, 200, 100, 150], [100] },
        { "no rise after the last dip: not a corner yet", [200, 90, 95], [] },
        { "flat out", [250, 250], [] },
    };

    [Theory]
    [MemberData(nameof(MinimaCases))]
    public void Corner_minima_are_the_dips_of_at_least_ten_kmh_each_way(string name, float[] ends, float[] expected)
    {
        // The first speed is added by hand because Ramp leaves out its start; five ends give 1 + 4
        // * 100 = 401 samples.
        var speeds = new List<float> { ends[0] / 3.6f };
        for (var k = 1; k < ends.Length; k++)
        {
            speeds.AddRange(Ramp(ends[k - 1] / 3.6f, ends[k] / 3.6f, 100));
        }

        var minima = SpeedTraceFigures.CornerMinima(Trace(speeds));

        Assert.True(expected.Length == minima.Count, name);
        for (var k = 0; k < expected.Length; k++)
        {
            Assert.InRange(minima[k].Speed * 3.6f, expected[k] - 0.5f, expected[k] + 0.5f);
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(16f)]
    public void Braking_distance_at_a_steady_deceleration_is_the_kinematic_one(float deceleration)
    {
        var speeds = new List<float>();
        // One step at 10 m/s² takes off 0.2 m/s. The trace runs from 260 down to 40 km/h so that
        // 200 and 80 are both crossed while braking.
        for (var v = 260f / 3.6f; v > 40f / 3.6f; v -= deceleration * Dt)
        {
            speeds.Add(v);
        }

        var metres = SpeedTraceFigures.BrakingDistance(Trace(speeds), 200f / 3.6f, 80f / 3.6f);

        // From v² = 2as: (55.56² - 22.22²) / 20 is about 129.6 m at 10 m/s², and about 81 m at 16.
        // The 2% margin leaves room for the sampling step.
        var exact = (MathF.Pow(200f / 3.6f, 2f) - MathF.Pow(80f / 3.6f, 2f)) / (2f * deceleration);
        Assert.NotNull(metres);
        Assert.InRange(metres.Value, exact * 0.98f, exact * 1.02f);
    }

    [Fact]
    public void Braking_distance_is_not_measured_without_braking_across_the_speeds()
    {
        // This braking crosses 200 km/h but ends at 150, so 80 is never reached and there is no
        // distance to give.
        var speeds = Ramp(250f / 3.6f, 150f / 3.6f, 200).ToList();
        Assert.Null(SpeedTraceFigures.BrakingDistance(Trace(speeds), 200f / 3.6f, 80f / 3.6f));
    }

    [Fact]
    public void Standing_start_times_run_from_the_first_movement_and_stop_at_a_slowdown()
    {
        // Three samples at rest last 0.06 s. Timing from the start of the trace would give about
        // 2.84 s and miss the range below.
        var speeds = new List<float> { 0f, 0f, 0f };
        speeds.AddRange(Ramp(0f, 30f, 150));     // 3 s to 30 m/s: 100 km/h (27.8 m/s) after 2.78 s
        speeds.AddRange(Ramp(30f, 25f, 50));     // slows before 200 km/h
        // This ramp does pass 200 km/h (55.6 m/s), but only after the slowdown has ended the
        // standing start, so the time stays null.
        speeds.AddRange(Ramp(25f, 60f, 200));

        var trace = Trace(speeds);

        Assert.InRange(SpeedTraceFigures.TimeTo(trace, 100f / 3.6f)!.Value, 2.76f, 2.82f);
        Assert.Null(SpeedTraceFigures.TimeTo(trace, 200f / 3.6f));
    }

    /// <summary>
    /// Each pass holds a time in seconds, the car that passes and the car passed. In the second
    /// case the swap comes 10.5 s later, just outside the window. In the fourth the pass at 1 s is
    /// answered at 2 s and that one at 3 s, which makes two; the last two passes stay unanswered.
    /// </summary>
    public static TheoryData<string, Pass[], int> UndoneCases() => new()
    {
        { "swapped back within ten seconds", [new(1f, 3, 4), new(8f, 4, 3)], 1 },
        { "swapped back too late", [new(1f, 3, 4), new(11.5f, 4, 3)], 0 },
        { "another pair in between does not undo it", [new(1f, 3, 4), new(2f, 5, 3), new(20f, 4, 3)], 0 },
        { "one swap back answers one pass", [new(1f, 3, 4), new(2f, 4, 3), new(3f, 3, 4), new(30f, 5, 6)], 2 },
        { "the same car passing again is not undoing", [new(1f, 3, 4), new(4f, 3, 4)], 0 },
    };

    [Theory]
    [MemberData(nameof(UndoneCases))]
    public void A_pass_is_undone_when_the_same_two_cars_swap_back_within_ten_seconds(string name, Pass[] passes, int expected) =>
        Assert.True(expected == RaceRecorder.Undone(passes, RaceProfileCommand.UndoWindow), name);

    [Fact]
    public void Lap_times_skip_the_unfinished_first_and_last_laps()
    {
        var trace = new List<TraceSample>();
        for (var k = 0; k < 500; k++)
        {
            // Lap 1 has 150 samples (3 s) and lap 2 has 200 (4 s). Laps 0 and 3 are cut short at 2
            // s and 1 s, so counting them would make lap 3 the best.
            var lap = k < 100 ? 0 : (k < 250 ? 1 : (k < 450 ? 2 : 3));
            trace.Add(new TraceSample((k + 1) * Dt, lap, 0f, 50f, 0f, 0f, 0f, 80f, true));
        }

        var laps = SpeedTraceFigures.LapTimes(trace);

        Assert.Equal([1, 2], laps.Keys);
        Assert.Equal(1, SpeedTraceFigures.BestLap(trace));
        Assert.InRange(laps[1], 2.99f, 3.01f);
        Assert.InRange(laps[2], 3.99f, 4.01f);
    }
}
