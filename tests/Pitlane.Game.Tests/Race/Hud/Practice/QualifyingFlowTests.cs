using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud.Practice;

public sealed class QualifyingFlowTests
{
    [Fact]
    public void The_profiles_set_up_is_kept_through_qualifying_and_the_stored_times_are_the_first_laps()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", profile: p =>
        {
            p.SelectedAeroSetups = [3, 1];
            p.SelectedSuspensionSetups = [2, 4];
            p.SelectedTireSetups = [2, 2];
            p.SelectedTires = [2, 2];
        });
        var profile = race.Session.PlayerModel;
        var runs = 0;
        race.Events.AddListener<OnQualifBegin>(_ =>
        {
            runs++;
            Assert.Equal([3, 1], profile.SelectedAeroSetups);
        });

        Assert.True(race.RunUntil(RacingState.GARAGE));

        Assert.Equal(1, runs);
        Assert.Equal([3, 1], profile.SelectedAeroSetups);
        Assert.Equal([2, 4], profile.SelectedSuspensionSetups);
        Assert.Equal([2, 2], profile.SelectedTires);
        Assert.Equal(3, race.Root.Hud.m_chosenAero[0][(int)Step.RACE]);
        var laps = race.Model.QualificationTimes!;
        Assert.All(race.Root.Hud.Grid, g => Assert.Equal(g.time, laps[g.index]));
    }

    [Fact]
    public void Refreshing_the_race_step_again_and_again_still_sends_one_start_per_press()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        var starts = 0;
        race.Model.OnStartRaceServer += (_, _) => starts++;
        Assert.True(race.RunUntil(RacingState.GARAGE));
        var hud = race.Root.Hud;
        for (var i = 0; i < 3; i++)
        {
            hud.ChangeDisplay(Step.QUALIFIERS);
            hud.ChangeDisplay(Step.RACE);
        }

        hud.tyresSelectionPanel.PressStart();

        Assert.Equal(1, starts);
        Assert.False(hud.tyresSelectionPanel.StartButtonShown);
    }
}
