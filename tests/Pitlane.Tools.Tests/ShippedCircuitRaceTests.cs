using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Tests;

/// <summary>
/// The race itself drives every shipped circuit: the race ends, and every car that has not run dry
/// completes laps. (Until cars refuel in the pit lane, long circuits empty some tanks in four laps.)
/// </summary>
public class ShippedCircuitRaceTests
{
    public static TheoryData<int> CircuitIds()
    {
        var data = new TheoryData<int>();
        foreach (var c in CircuitsFile.ReadFile(RepositoryPaths.CircuitsFile))
        {
            data.Add(c.Id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CircuitIds))]
    public void Fourteen_cars_drive_a_four_lap_race_to_its_end(int id)
    {
        var circuit = CircuitsFile.ReadFile(RepositoryPaths.CircuitsFile).Single(c => c.Id == id);
        string data = Path.Combine(RepositoryPaths.Root, "tools", "Pitlane.Tools", "Race", "fixture-game-data.json");
        var (tables, raceModel) = RaceGameData.Read(File.ReadAllText(data));
        var race = HeadlessRace.Create(circuit, tables, raceModel, 4, 1);

        bool completed = race.RunToEnd(4 * circuit.Lenght / 10f * 3f);

        Assert.True(completed, $"{circuit.SceneName}: the race did not end after {race.Steps} steps");
        var laps = race.Drivers.CurrentLapNb;
        for (int car = 0; car < laps.Length; car++)
        {
            int expected = race.RaceModel.MemoryAlignedCars[car].retired ? 2 : 4;
            Assert.True(laps[car] >= expected, $"{circuit.SceneName}: car {car} completed {laps[car]} laps");
        }
    }
}
