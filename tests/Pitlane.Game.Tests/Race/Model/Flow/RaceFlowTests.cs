using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tests.Race.Model.Flow;

public class RaceFlowTests
{
    [Fact]
    public void A_race_runs_through_practice_garage_countdown_and_race_to_its_end()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");

        Assert.True(race.RunUntil(RacingState.ENDRACE), "states: " + string.Join(", ", race.States));

        Assert.Equal([RacingState.FREEPRACTICE, RacingState.GARAGE, RacingState.COUNTDOWN, RacingState.RACE, RacingState.ENDRACE], race.States.Select(s => s.State));
    }
}
