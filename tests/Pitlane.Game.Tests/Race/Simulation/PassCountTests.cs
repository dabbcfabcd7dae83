using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>The runner counts passes made on the road, not the order a car rejoins in from the pit lane.</summary>
public class PassCountTests
{
    [Fact]
    public void No_pass_is_counted_while_a_car_rejoins_from_the_pit_lane_at_the_pit_limit()
    {
        // The shipped grid at Imola over its eight laps: three stops a car.
        var (tables, model) = RaceGameData.Read(File.ReadAllText(ShippedContent.ServerData("GameData.json")));
        var race = HeadlessRace.Create(RaceFixture.Shipped(1), tables, model, 8, 42);
        var cars = race.RaceModel.MemoryAlignedCars;
        var passes = 0;
        var byPitLimit = new List<string>();
        race.CountPasses = true;
        race.PassMade = (winner, loser) =>
        {
            passes++;
            // A car held to the pit lane's 22 m/s cannot have passed a car at racing speed on the road.
            var w = cars[winner].velocity.Magnitude;
            var l = cars[loser].velocity.Magnitude;
            if (w < 25f && l > 40f)
            {
                byPitLimit.Add($"{winner} at {w:0} m/s over {loser} at {l:0} m/s");
            }
        };

        for (var k = 0; k < 80_000 && !race.RaceModel.RaceCompleted; k++)
        {
            race.StepOnce();
        }

        Assert.True(passes > 20, $"only {passes} passes in the race");
        Assert.True(byPitLimit.Count == 0, $"{byPitLimit.Count} of {passes} passes counted as a car rejoined: {string.Join("; ", byPitLimit.Take(5))}");
    }
}
