using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Circuits;

/// <summary>
/// Practising cars brake well below each sector's limit, so a circuit whose slowest corner sits too low stops
/// them there and practice ends on its clock with no times.
/// </summary>
public class ShippedCircuitPracticeTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json")))
        {
            data.Add(c.SceneName ?? "");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_car_sets_a_practice_time_on_every_shipped_circuit(string scene)
    {
        var race = new RaceFlowFixture(laps: 1, circuit: scene);
        int started = 0, everyCarIn = 0;
        race.Events.AddListener<OnQualifBegin>(_ => started++);
        race.Events.AddListener<OnNextFinished>(_ => everyCarIn++);

        Assert.True(race.RunUntil(RacingState.GARAGE));

        Assert.True(started > 0);
        Assert.Equal(started, everyCarIn);
        Assert.All(race.Root.Hud.Grid, g => Assert.True(g.time > 0f, $"car {g.index} has no practice time"));
    }
}
