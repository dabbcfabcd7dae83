using System.Diagnostics;
using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>
/// Times the pit triggers' pass alone over the cars of a whole 14-car race, recorded step by step:
/// a pass of about a hundred nanoseconds a step is lost in the noise of the whole step on a busy
/// machine, but tested alone on the same recorded cars, round after round, its least shows a few
/// nanoseconds apart. Copying each recorded step's cars into the tested array is timed alone and
/// taken off.
/// </summary>
internal static class PitTriggerProbe
{
    public static void Run(TextWriter output, int rounds = 30)
    {
        const int Cars = 14;
        var race = BenchRace.Create(laps: 8, carCount: Cars);
        var recorded = new List<RacingCar[]>();
        while (race.ArrivedCount() < Cars && recorded.Count < 100_000)
        {
            race.StepOnce();
            recorded.Add((RacingCar[])race.RaceModel.MemoryAlignedCars[..Cars].Clone());
        }

        var events = new EventService();
        var tested = new RacingCar[Cars];
        double leastPass = double.MaxValue, leastCopy = double.MaxValue;
        var ticksToNano = 1e9 / Stopwatch.Frequency / recorded.Count;
        for (var round = 0; round < rounds; round++)
        {
            var triggers = new PitTriggers(BenchRace.Circuit, Cars);
            var start = Stopwatch.GetTimestamp();
            foreach (var cars in recorded)
            {
                Array.Copy(cars, tested, Cars);
                triggers.Test(tested, Cars, events);
            }

            var middle = Stopwatch.GetTimestamp();
            foreach (var cars in recorded)
            {
                Array.Copy(cars, tested, Cars);
            }

            var end = Stopwatch.GetTimestamp();
            leastPass = Math.Min(leastPass, (middle - start) * ticksToNano);
            leastCopy = Math.Min(leastCopy, (end - middle) * ticksToNano);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pit triggers over {recorded.Count} recorded steps of {Cars} cars: {leastPass - leastCopy:F1} ns a step (least of {rounds} rounds, the copy's {leastCopy:F1} ns taken off)"));
    }
}
