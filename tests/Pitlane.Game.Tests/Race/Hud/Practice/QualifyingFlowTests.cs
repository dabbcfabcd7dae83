/*
 * Steps a race fixture up to its garage state or its free-practice step screen and checks what
 * qualifying did on the way. Each test builds its own fixture and counts runs by OnQualifBegin,
 * starts by OnStartRaceServer, or both. The handlers go on before the race is first stepped, or an
 * event raised on the way would be missed. The tests then act on the HUD as a player or a script
 * would and compare the counters.
 */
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
        // The two cars get different values where it matters, so that a swap between cars or a
        // reset to a common default shows up.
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
            // Compared while the run begins as well as at the garage: a value changed for the run
            // and put back afterwards would pass the later checks alone.
            Assert.Equal([3, 1], profile.SelectedAeroSetups);
        });

        Assert.True(race.RunUntil(RacingState.GARAGE));

        Assert.Equal(1, runs);
        Assert.Equal([3, 1], profile.SelectedAeroSetups);
        Assert.Equal([2, 4], profile.SelectedSuspensionSetups);
        Assert.Equal([2, 2], profile.SelectedTires);
        // The first index is the car: the 3 is the first entry of the profile's [3, 1], carried
        // into the race step.
        Assert.Equal(3, race.Root.Hud.m_chosenAero[0][(int)Step.RACE]);
        var laps = race.Model.QualificationTimes!;
        // g.index finds the car's own lap, so the check does not depend on the order of the grid.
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
        // If showing the race step added a handler to the start button each time, these rounds
        // would make one press count several starts.
        for (var i = 0; i < 3; i++)
        {
            hud.ChangeDisplay(Step.QUALIFIERS);
            hud.ChangeDisplay(Step.RACE);
        }

        hud.tyresSelectionPanel.PressStart();

        Assert.Equal(1, starts);
        Assert.False(hud.tyresSelectionPanel.StartButtonShown);
    }

    [Fact]
    public void The_tutorial_race_runs_its_qualifying_and_presses_its_start_by_itself_after_the_garage_is_shown()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Yas_Marina", mode: GameMode.TUTO, services: GarageAndPracticeTests.TutorialBackend());
        var runs = 0;
        var starts = 0;
        race.Events.AddListener<OnQualifBegin>(_ => runs++);
        race.Model.OnStartRaceServer += (_, _) => starts++;

        Assert.True(race.RunUntil(RacingState.GARAGE, 20_000));
        // Reaching the garage must not start the race yet; the start comes within the three steps
        // below, with no press from the test.
        Assert.Equal(0, starts);
        Assert.False(race.Root.Hud.PressRun());
        for (var i = 0; i < 3; i++)
        {
            race.Step();
        }

        Assert.Equal(1, starts);
        Assert.True(race.Root.Flow.m_garageState!.WaitingForTutorial);
        Assert.Equal(RaceModel.MaxCars, race.Root.Hud.Grid.Count);
    }

    [Fact]
    public void In_free_practice_a_scripted_press_of_run_starts_one_run_and_only_while_the_button_could_be_pressed()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.FREEPRACTICE);
        var runs = 0;
        race.Events.AddListener<OnQualifBegin>(_ => runs++);
        var hud = race.Root.Hud;
        // The step limit makes a screen that never comes fail the assertion below instead of
        // looping for ever.
        for (var i = 0; i < 2_000 && !hud.StepScreenShown; i++)
        {
            race.Step();
        }

        Assert.True(hud.StepScreenShown);
        // With another step on display the press is refused, so the display has to return to free
        // practice first.
        hud.ChangeDisplay(Step.RACE);
        Assert.False(hud.PressRun());
        hud.ChangeDisplay(Step.FREE_PRACTICE);

        Assert.True(hud.PressRun());
        // No step lies between the two presses: the first alone uses up the button, which keeps
        // runs at one.
        Assert.False(hud.PressRun());
        for (var i = 0; i < 200 && runs == 0; i++)
        {
            race.Step();
        }

        Assert.Equal(1, runs);
        Assert.False(hud.StepScreenShown);
        Assert.False(hud.PressRun());
    }
}
