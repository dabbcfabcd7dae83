using System.Diagnostics;
using System.Globalization;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>
/// Times every step of whole races on their own (mean, 99th percentile, steps per second) and
/// counts the bytes each step allocates, which a benchmark's per-call average hides. Each race is
/// run three times (the same seed gives the same steps): the least of a step's three times is what
/// the step costs without the interruptions of a busy machine, which otherwise make up most of the
/// slowest hundredth.
/// </summary>
internal static class StepProbe
{
    public const int Repeats = 3;

    public static void Run(TextWriter output, int laps = 8, int races = 5)
    {
        // One race first so that the timed ones run on compiled code.
        BenchRace.Create(laps).RunToEnd(3600f);

        var times = new List<double>();
        var least = new List<double>();
        var wholeRace = new List<double>();
        long bytes = 0;
        for (var r = 0; r < races; r++)
        {
            least.AddRange(LeastOfRuns(laps, 42 + r, times, wholeRace, ref bytes));
        }

        long steps = times.Count;

        times.Sort();
        least.Sort();
        var mean = times.Average();
        var p99 = times[(int)(times.Count * 0.99)];
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"circuit {BenchRace.CircuitName}, {laps} laps, {races} races run {Repeats} times each, {steps} steps"));
        output.WriteLine(string.Create(inv, $"step mean {mean:F2} us, p50 {times[times.Count / 2]:F2} us, p99 {p99:F2} us, max {times[^1]:F2} us"));
        output.WriteLine(string.Create(inv, $"least of {Repeats} runs per step: mean {least.Average():F2} us, p50 {least[least.Count / 2]:F2} us, p99 {least[(int)(least.Count * 0.99)]:F2} us, max {least[^1]:F2} us"));
        output.WriteLine(string.Create(inv, $"steps per second {1_000_000.0 / mean:F0}"));
        output.WriteLine(string.Create(inv, $"bytes per step {(double)bytes / steps:F1} (all event records and frame releases included)"));
        output.WriteLine(string.Create(inv, $"whole race (step-timed) mean {wholeRace.Average():F1} ms"));
        StepBytesProbe.Write(output, StepBytesProbe.Count(laps, races), detail: false);
    }

    /// <summary>
    /// Runs the race of the seed <see cref="Repeats"/> times, timing every step: each step's least
    /// time over the runs, every time taken (into <paramref name="times"/>), each run's whole time and
    /// the bytes its steps allocated.
    /// </summary>
    public static double[] LeastOfRuns(int laps, int seed, List<double> times, List<double> wholeRace, ref long bytes)
    {
        var ticksToMicro = 1_000_000.0 / Stopwatch.Frequency;
        double[]? best = null;
        for (var repeat = 0; repeat < Repeats; repeat++)
        {
            var race = BenchRace.Create(laps, seed: seed);
            var run = new List<double>();
            var raceClock = Stopwatch.StartNew();
            while (!race.RaceModel.RaceCompleted && race.Steps < 3600 * 50)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                race.StepOnce();
                var end = Stopwatch.GetTimestamp();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                run.Add((end - start) * ticksToMicro);
            }

            wholeRace.Add(raceClock.Elapsed.TotalMilliseconds);
            times.AddRange(run);
            best = best is null ? [.. run] : [.. best.Zip(run, Math.Min)];
        }

        return best!;
    }

    /// <summary>
    /// The race step beside the reference step on a busy machine: blocks of steps from a fresh
    /// race past its start (as the benchmark's), each block timed whole, the two kinds taken in
    /// turn; the least block mean of each is what a step costs when nothing else interrupts it.
    /// </summary>
    public static void RunLeast(TextWriter output, int cars, int rounds)
    {
        const int Block = 400;
        const int Blocks = 40;
        var least = double.MaxValue;
        var leastReference = double.MaxValue;
        var ticksToNano = 1e9 / Stopwatch.Frequency;
        for (var round = 0; round < rounds; round++)
        {
            var race = BenchRace.Create(laps: 8, carCount: cars);
            var reference = new ReferenceStep();
            for (var s = 0; s < 100; s++)
            {
                race.StepOnce();
                reference.Update();
            }

            for (var b = 0; b < Blocks; b++)
            {
                var start = Stopwatch.GetTimestamp();
                for (var s = 0; s < Block; s++)
                {
                    race.StepOnce();
                }

                var middle = Stopwatch.GetTimestamp();
                for (var s = 0; s < Block; s++)
                {
                    reference.Update();
                }

                var end = Stopwatch.GetTimestamp();
                least = Math.Min(least, (middle - start) * ticksToNano / Block);
                leastReference = Math.Min(leastReference, (end - middle) * ticksToNano / Block);
            }
        }

        var perCar = least / cars / (leastReference / ReferenceStep.Cars);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cars} cars: step {least:F0} ns, reference {leastReference:F0} ns, per car-step {perCar:F2}x the reference"));
    }

    /// <summary>
    /// For sampling the steps the least blocks come from: fresh 14-car races stepped past their
    /// packed start (blocks 16 to 40 of <see cref="RunLeast"/>'s, the field spread out), the time
    /// span of each race's spread phase written to <paramref name="spans"/> as two readings of the
    /// monotonic clock in seconds, the clock a sampler stamps its samples with (on Linux the
    /// stopwatch reads it), so that samples can be kept to those spans. Races run unwritten for
    /// the first seconds, so that the spans hold the runtime's optimised code: after a few races
    /// the progress pass still called the line index's wrap in its instrumented tier (some 3 %
    /// of the spans' samples).
    /// </summary>
    public static void RunSpans(TextWriter output, string spans, int rounds)
    {
        const int Block = 400;
        const int Packed = 16;
        const int Spread = 24;
        var warmUp = Stopwatch.Frequency * 4;
        var toSeconds = 1.0 / Stopwatch.Frequency;
        var inv = CultureInfo.InvariantCulture;
        using var file = new StreamWriter(spans);
        var begun = Stopwatch.GetTimestamp();
        for (var written = 0; written < rounds;)
        {
            var race = BenchRace.Create(laps: 8, carCount: 14);
            for (var s = 0; s < 100 + (Packed * Block); s++)
            {
                race.StepOnce();
            }

            var start = Stopwatch.GetTimestamp();
            for (var s = 0; s < Spread * Block; s++)
            {
                race.StepOnce();
            }

            var end = Stopwatch.GetTimestamp();
            if (start - begun >= warmUp)
            {
                file.WriteLine(string.Create(inv, $"{start * toSeconds:F9} {end * toSeconds:F9}"));
                written++;
            }
        }

        output.WriteLine(string.Create(inv, $"{rounds} spans of {Spread * Block} steps each written to {spans}"));
    }
}
