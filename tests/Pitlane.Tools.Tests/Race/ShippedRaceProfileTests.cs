/*
 * Measures simulated races on shipped circuits and holds the results to ranges rather than exact
 * values, so small tuning changes pass while an implausible car fails. Both tests take circuits
 * and game data from RaceInputs with a null path, and run RaceProfileCommand.Measure inside
 * Quietly with a null writer.
 */
using Pitlane.Tools.Race;

namespace Pitlane.Tools.Tests.Race;

/// <summary>The race profile of the shipped cars on three shipped circuits holds GT figures.</summary>
public sealed class ShippedRaceProfileTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(17)]
    public void A_shipped_circuit_races_at_gt_pace(int id)
    {
        var circuits = RaceInputs.Circuits(null, out _);
        var circuit = circuits.Single(c => c.Id == id);
        var r = RaceInputs.Quietly(TextWriter.Null, () => RaceProfileCommand.Measure(circuit, RaceInputs.GameDataText(null), 4, 7));
        // The measured speeds are multiplied by this before they are compared with limits in km/h.
        const float kmh = SpeedTraceFigures.Kmh;

        Assert.True(r.Completed);
        Assert.NotNull(r.ZeroTo100);
        Assert.InRange(r.ZeroTo100.Value, 2.6f, 4.2f);
        Assert.InRange(r.TopSpeed * kmh, 230f, 285f);
        Assert.NotNull(r.Braking200To80);
        Assert.InRange(r.Braking200To80.Value, 60f, 120f); // about 100 m on tyres part worn
        Assert.InRange(r.Lateral[1], 1.2f, 2.2f);
        // The slowest corner must lie in 60 to 85 km/h and the fastest above 125, so a circuit
        // needs both kinds to pass.
        var minima = r.Minima.Select(m => m.Speed * kmh).ToList();
        Assert.InRange(minima.Min(), 60f, 85f);
        Assert.True(minima.Max() > 125f, string.Join(" ", minima));
        Assert.InRange(r.AverageKmh, 135f, 185f);
    }

    [Theory]
    [InlineData(65, 1.5f, 4f)]   // a tyre near the end of its stint
    [InlineData(24, 10f, 25f)]   // slicks in heavy rain
    public void Tyre_grip_costs_lap_time(int efficiency, float atLeast, float atMost)
    {
        var circuit = RaceInputs.Circuits(null, out _).Single(c => c.Id == 9);
        var data = RaceInputs.GameDataText(null);
        // Both runs share circuit, data and numbers, so efficiency alone explains the difference
        // in best lap.
        var fresh = RaceInputs.Quietly(TextWriter.Null, () => RaceProfileCommand.Measure(circuit, data, 3, 42, efficiency: 100));
        var worn = RaceInputs.Quietly(TextWriter.Null, () => RaceProfileCommand.Measure(circuit, data, 3, 42, efficiency: efficiency));

        Assert.InRange(worn.FieldBestLap - fresh.FieldBestLap, atLeast, atMost);
    }
}
