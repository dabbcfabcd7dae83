using System.Runtime.CompilerServices;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>
/// A race step allocates its event records and nothing else: no log line nobody takes, no list
/// growing as stops are noted. Alone, as the race's log sink is process-wide and a line made for a
/// sink another test set would count here.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class StepAllocationTests
{
    [Fact]
    public void A_race_with_stops_allocates_nothing_in_its_steps_beyond_the_events_and_the_fitted_tyres()
    {
        // Without a race screen nobody listens to most events, and each would log its warning.
        var log = Log.Fallback;
        var level = log.MinimumLevel;
        log.MinimumLevel = LogLevel.Error;
        long beyond;
        int stops;
        try
        {
            // The same race first, so that every path the measured one takes has run once.
            Run(measure: false);
            (beyond, stops) = Run(measure: true);
        }
        finally
        {
            log.MinimumLevel = level;
        }

        Assert.True(stops > 0);
        Assert.Equal(0, beyond);
    }

    /// <summary>Bytes the steps after the first allocate beyond their event records and, at each stop, the fitted tyre's thresholds.</summary>
    private static (long Beyond, int Stops) Run(bool measure)
    {
        var race = RaceFixture.Race(laps: 4, seed: 9, circuit: RaceFixture.Shipped(2));
        race.Drivers.OnSwitchPitStop(4, true);
        race.Drivers.OnSwitchPitStop(5, true);
        long expected = 0;
        race.Context.Events.Raised = e =>
        {
            expected += SizeOf(e.GetType());
            if (e is OnPitStop stop)
            {
                expected += ArraySizes[race.RaceModel.MemoryAlignedRacingTires[stop.indexCar].degradationThreshold.Length];
            }
        };

        race.StepOnce();
        long beyond = 0;
        while (!race.RaceModel.RaceCompleted && race.Steps < 40000)
        {
            expected = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            race.StepOnce();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            beyond += measure && !race.RaceModel.RaceCompleted ? bytes - expected : 0;
        }

        Assert.True(race.RaceModel.RaceCompleted);
        return (beyond, race.PitStops.Count);
    }

    private static readonly Dictionary<Type, long> Sizes = [];

    private static long SizeOf(Type type)
    {
        if (!Sizes.TryGetValue(type, out var size))
        {
            // Measured on a second allocation; the probe's own first allocation is kept out of the step by the warm-up race.
            RuntimeHelpers.GetUninitializedObject(type);
            var before = GC.GetAllocatedBytesForCurrentThread();
            RuntimeHelpers.GetUninitializedObject(type);
            size = GC.GetAllocatedBytesForCurrentThread() - before;
            Sizes[type] = size;
        }

        return size;
    }

    // Measured before any race, as allocating in the listener would count in the step.
    private static readonly long[] ArraySizes = [.. Enumerable.Range(0, 32).Select(ArraySize)];

    private static long ArraySize(int length)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(new float[length]);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
