using System.Diagnostics;
using System.Globalization;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>
/// Times every step of whole races on their own (mean, 99th percentile, steps per second) and
/// counts the bytes each step allocates, which a benchmark's per-call average hides.
/// </summary>
internal static class StepProbe
{
    public static void Run(TextWriter output, int laps = 8, int races = 5)
    {
        // One race first so that the timed ones run on compiled code.
        BenchRace.Create(laps).RunToEnd(3600f);

        var times = new List<double>();
        long bytes = 0;
        long steps = 0;
        var wholeRace = new List<double>();
        var ticksToMicro = 1_000_000.0 / Stopwatch.Frequency;
        for (var r = 0; r < races; r++)
        {
            var race = BenchRace.Create(laps, seed: 42 + r);
            var raceClock = Stopwatch.StartNew();
            while (!race.RaceModel.RaceCompleted && race.Steps < 3600 * 50)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                race.StepOnce();
                var end = Stopwatch.GetTimestamp();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add((end - start) * ticksToMicro);
                steps++;
            }

            wholeRace.Add(raceClock.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        var mean = times.Average();
        var p99 = times[(int)(times.Count * 0.99)];
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"circuit {BenchRace.CircuitName}, {laps} laps, {races} races, {steps} steps"));
        output.WriteLine(string.Create(inv, $"step mean {mean:F2} us, p50 {times[times.Count / 2]:F2} us, p99 {p99:F2} us, max {times[^1]:F2} us"));
        output.WriteLine(string.Create(inv, $"steps per second {1_000_000.0 / mean:F0}"));
        output.WriteLine(string.Create(inv, $"bytes per step {(double)bytes / steps:F1} (all event records and frame releases included)"));
        output.WriteLine(string.Create(inv, $"whole race (step-timed) mean {wholeRace.Average():F1} ms"));
    }
}
