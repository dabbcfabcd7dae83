using System.Globalization;
using System.Runtime.CompilerServices;
using Pitlane.Game.Foundation;

namespace Pitlane.Benchmarks;

/// <summary>
/// Tells apart what whole races' steps allocate: the event records they raise (each record's size
/// measured once per class before the races, so that counting allocates nothing in a step), the
/// thresholds of each tyre fitted at a stop, the display's frame ring made at the first step (only
/// when a frame waits past its step: a race whose display runs one frame behind, with nobody
/// listening, never copies a frame), the results made at the last, and anything else, gathered by the set of events of the step it came
/// in (a step that raised none is "quiet"). Untimed: the listener it hangs on the bus would be part
/// of any timing.
/// </summary>
internal static class StepBytesProbe
{
    public sealed class Tally
    {
        public long Steps;
        public long Records;
        public long RecordBytes;
        public long FirstStepBytes;
        public long LastStepBytes;
        public long Stops;
        public long FittedTyreBytes;
        public long QuietSteps;
        public long QuietBytes;
        public long OtherBytes;

        /// <summary>Bytes beyond the records, by the events of the step they came in and the step's place in the race.</summary>
        public Dictionary<string, (long Steps, long Bytes)> OtherBySteps { get; } = [];
    }

    public static Tally Count(int laps, int races)
    {
        var sizes = RecordSizes();
        // One race first, so that what the process makes once (compiled code's first calls, the
        // runtime's lazily made comparers) is not counted against a step.
        BenchRace.Create(laps).RunToEnd(3600f);
        var tally = new Tally();
        var raised = new IGameEvent[256];
        var count = 0;
        long recordBytes = 0;
        long tyreBytes = 0;
        var stops = 0;
        var arraySizes = FloatArraySizes();
        for (var r = 0; r < races; r++)
        {
            var race = BenchRace.Create(laps, seed: 42 + r);
            race.Context.Events.Raised = e =>
            {
                recordBytes += sizes[e.GetType()];
                if (e is OnPitStop stop)
                {
                    // The fitted tyre gets thresholds of its own, as the used tyres' list keeps a copy of the old one.
                    tyreBytes += arraySizes[race.RaceModel.MemoryAlignedRacingTires[stop.indexCar].degradationThreshold.Length];
                    stops++;
                }

                if (count < raised.Length)
                {
                    raised[count] = e;
                }

                count++;
            };
            while (!race.RaceModel.RaceCompleted && race.Steps < 3600 * 50)
            {
                count = 0;
                recordBytes = 0;
                tyreBytes = 0;
                var before = GC.GetAllocatedBytesForCurrentThread();
                race.StepOnce();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                tally.Steps++;
                tally.Records += count;
                tally.RecordBytes += recordBytes;
                tally.FittedTyreBytes += tyreBytes;
                bytes -= tyreBytes;
                if (race.Steps == 1)
                {
                    tally.FirstStepBytes += bytes - recordBytes;
                    continue;
                }

                if (race.RaceModel.RaceCompleted)
                {
                    tally.LastStepBytes += bytes - recordBytes;
                    continue;
                }

                if (count == 0)
                {
                    tally.QuietSteps++;
                    tally.QuietBytes += bytes;
                }

                var other = bytes - recordBytes;
                if (other != 0)
                {
                    tally.OtherBytes += other;
                    var names = count == 0 ? "quiet" : string.Join(",", raised.Take(Math.Min(count, raised.Length)).Select(e => e.GetType().Name).Distinct());
                    var key = $"{names} ({(race.Steps < 50 * 5 ? "the first five seconds" : "later")})";
                    var sofar = tally.OtherBySteps.GetValueOrDefault(key);
                    tally.OtherBySteps[key] = (sofar.Steps + 1, sofar.Bytes + other);
                }
            }

            race.Context.Events.Raised = null;
        }

        tally.Stops = stops;

        return tally;
    }

    public static void Write(TextWriter output, Tally tally, bool detail)
    {
        var inv = CultureInfo.InvariantCulture;
        var steps = (double)tally.Steps;
        output.WriteLine(string.Create(inv, $"bytes per step: event records {tally.RecordBytes / steps:F2} ({tally.Records / steps:F3} records a step, {(double)tally.RecordBytes / Math.Max(1, tally.Records):F1} bytes each); the tyres fitted at stops {tally.FittedTyreBytes / steps:F3} ({tally.Stops} stops); each race's first step (the display's frame ring) {tally.FirstStepBytes / steps:F3} and last (the results) {tally.LastStepBytes / steps:F3}"));
        output.WriteLine(string.Create(inv, $"bytes per step beyond those: {tally.OtherBytes / steps:F3} ({tally.OtherBytes} bytes over {tally.Steps} steps; {tally.QuietBytes} of them in the {tally.QuietSteps} steps that raised no event)"));
        if (!detail)
        {
            return;
        }

        foreach (var (key, (count, bytes)) in tally.OtherBySteps.OrderByDescending(kv => kv.Value.Bytes))
        {
            output.WriteLine(string.Create(inv, $"  {bytes,8} bytes in {count,5} steps raising {key}"));
        }
    }

    private static long[] FloatArraySizes()
    {
        var sizes = new long[64];
        for (var length = 0; length < sizes.Length; length++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            GC.KeepAlive(new float[length]);
            sizes[length] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return sizes;
    }

    /// <summary>The bytes of one record of each event class of the game, each allocated twice and measured the second time.</summary>
    private static Dictionary<Type, long> RecordSizes()
    {
        var sizes = new Dictionary<Type, long>();
        foreach (var type in typeof(IGameEvent).Assembly.GetTypes())
        {
            if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || !typeof(IGameEvent).IsAssignableFrom(type))
            {
                continue;
            }

            RuntimeHelpers.GetUninitializedObject(type);
            var before = GC.GetAllocatedBytesForCurrentThread();
            RuntimeHelpers.GetUninitializedObject(type);
            sizes[type] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return sizes;
    }
}
