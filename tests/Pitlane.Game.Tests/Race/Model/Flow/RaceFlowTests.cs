/*
 * Runs whole races through RaceFlowFixture and checks the order of the states, the length of the
 * countdown, the tutorial's hold on the grid, fast forward and the final results. Each test builds
 * a fixture, subscribes to its event service or model, and then steps until a wanted state.
 * Durations are measured as differences of fixed steps times the fixed step duration, so they do
 * not depend on the speed of the machine. Listeners have to be added before the run, because the
 * events are raised while it steps.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;

namespace Pitlane.Game.Tests.Race.Model.Flow;

public class RaceFlowTests
{
    [Theory]
    [InlineData("Catalunya")]
    [InlineData("Yas_Marina")]
    public void A_race_runs_through_practice_garage_countdown_and_race_to_its_end(string circuit)
    {
        var race = new RaceFlowFixture(laps: 1, circuit: circuit);

        Assert.True(race.RunUntil(RacingState.ENDRACE), "states: " + string.Join(", ", race.States));

        // The whole list is compared, so a skipped, repeated or additional state fails as well as
        // a wrong order.
        Assert.Equal([RacingState.FREEPRACTICE, RacingState.GARAGE, RacingState.COUNTDOWN, RacingState.RACE, RacingState.ENDRACE], race.States.Select(s => s.State));
        Assert.True(race.Model.RaceCompleted);
    }

    [Fact]
    public void One_qualifying_run_fixes_the_grid_by_first_lap_and_the_race_starts_from_it()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        var qualifyingRuns = 0;
        race.Events.AddListener<OnQualifBegin>(_ => qualifyingRuns++);

        Assert.True(race.RunUntil(RacingState.GARAGE));

        // Sorted by place for the checks on places and times; the unsorted grid is checked
        // separately and stays in order of car index.
        var grid = race.Root.Hud.Grid.OrderBy(g => g.position).ToList();
        Assert.Equal(1, qualifyingRuns);
        Assert.Equal(Step.RACE, race.Root.Hud.m_curStep);
        Assert.Equal(Enumerable.Range(0, 14), grid.Select(g => g.position));
        Assert.Equal(Enumerable.Range(0, 14), race.Root.Hud.Grid.Select(g => g.index));
        // The times in order of place must equal the same times sorted, so a faster first lap can
        // never stand behind a slower one, while equal times pass.
        Assert.Equal(grid.Select(g => g.time).Order(), grid.Select(g => g.time));
        Assert.All(grid, g => Assert.True(g.time > 0f));
        // The starting slots of all participants together cover 0 to 13 once each: no two cars
        // share a slot and none is left empty.
        var slots = race.Model.Participants.Values.SelectMany(p => p.Positions).Order();
        Assert.Equal(Enumerable.Range(0, 14), slots);
    }

    // The grid sequence is over at once and only the four seconds of lights remain, unless the
    // first race's tutorial takes the grid start (then the next test holds).
    [Theory]
    [InlineData((int)Pitlane.Game.Player.TutorialState.DONE, 4f)]
    [InlineData((int)Pitlane.Game.Player.TutorialState.FIRSTRACE_END, 4f)]
    [InlineData((int)Pitlane.Game.Player.TutorialState.FIRSTRACE_WAIT_CARS_READY, 4f)]
    public void The_countdown_lasts_its_lights_after_the_grid_sequence(int tutorialState, float seconds)
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", services: new RaceModelServices { TutorialState = () => tutorialState });
        var finished = 0;
        var lights = new List<(int Light, int Step)>();
        race.Events.AddListener<OnRaceCountdownFinished>(_ => finished++);
        // Steps is raised only after both passes of a step, so this is the number of steps
        // completed before the light came on. The offset is the same for each light and drops out
        // of the differences below.
        race.Events.AddListener<OnRacingLightTurningOn>(e => lights.Add((e.index, race.Steps)));

        race.RunUntil(RacingState.RACE);

        var countdown = race.States.Single(s => s.State == RacingState.COUNTDOWN).Step;
        var raceStart = race.States.Single(s => s.State == RacingState.RACE).Step;
        // For 4 seconds the accepted range is 3.95 to 4.1, which leaves room for the steps on
        // which the states change.
        Assert.InRange((raceStart - countdown) * RaceSceneRoot.FixedStepDuration, seconds - 0.05f, seconds + 0.1f);
        Assert.Equal(1, finished);
        Assert.Equal([0, 1, 2, 3, 4], lights.Select(l => l.Light));
        // Pairs each light with the one before it, giving four gaps of 0.8 seconds: the fifth
        // light comes on 3.2 seconds after the first. The tolerance of 0.021 absorbs rounding to
        // whole steps.
        Assert.All(lights.Skip(1).Zip(lights), p => Assert.Equal(0.8f, (p.First.Step - p.Second.Step) * RaceSceneRoot.FixedStepDuration, 0.021f));
    }

    [Theory]
    [InlineData((int)Pitlane.Game.Player.TutorialState.FIRSTRACE_WAIT_CARS_READY, 1)]
    [InlineData((int)Pitlane.Game.Player.TutorialState.FIRSTRACE_END, 0)]
    public void The_first_races_tutorial_takes_the_grid_start_and_the_lights_wait_for_its_presentation(int tutorialState, int asked)
    {
        var asks = 0;
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", services: new RaceModelServices
        {
            TutorialState = () => tutorialState,
            MoveToPlayersCamera = () => ++asks > 0,
        });
        var lights = 0;
        race.Events.AddListener<OnRacingLightTurningOn>(_ => lights++);
        Assert.True(race.RunUntil(RacingState.COUNTDOWN));
        // At most 20 seconds of race time, far more than the 4 seconds of lights. The loop ends
        // early if the countdown does, so only a held countdown uses all of it.
        for (var i = 0; i < 20 / RaceSceneRoot.FixedStepDuration && race.Root.State == RacingState.COUNTDOWN; i++)
        {
            race.Step();
        }

        Assert.Equal(asked, asks);
        // When the tutorial did not take the grid start, the countdown must have run out by itself
        // within those 20 seconds.
        if (asked == 0)
        {
            Assert.Equal(RacingState.RACE, race.Root.State);
            return;
        }

        // Held on the grid however long the presentation takes, then the lights as ever.
        Assert.Equal((RacingState.COUNTDOWN, 0), (race.Root.State, lights));
        // Stands in for the end of the presentation. The lights begin only now, so the full 4
        // seconds are counted from this step.
        race.Events.TriggerEvent(new OnGridSequenceEnded());
        var from = race.Steps;
        Assert.True(race.RunUntil(RacingState.RACE));
        Assert.InRange((race.Steps - from) * RaceSceneRoot.FixedStepDuration, 3.95f, 4.1f);
        Assert.Equal(5, lights);
    }

    [Fact]
    public void The_tutorial_garage_moves_the_welcome_on_even_in_the_frame_the_practice_moved_on()
    {
        // Captured by the service hooks below, so the flow reads each advance at once, as it would
        // from a saved tutorial state.
        var state = (int)Pitlane.Game.Player.TutorialState.FIRSTRACE_WELCOME;
        var named = new List<int>();
        var race = new RaceFlowFixture(laps: 1, circuit: "Yas_Marina", mode: GameMode.TUTO, services: new RaceModelServices
        {
            Backend = GarageAndPracticeTests.TutorialBackend().Backend,
            TutorialState = () => state,
            // An advance that names no state would be taken for the practice's, already left.
            IncrementTutorialStep = () => { },
            AdvanceTutorialFrom = from =>
            {
                named.Add(from);
                // Advances only if the caller names the current state; a stale caller gets false
                // and changes nothing. Here the welcome matches and state goes up by one, to the
                // value checked at the end.
                return from == state && ++state > 0;
            },
        });

        Assert.True(race.RunUntil(RacingState.GARAGE));
        // Exactly one advance was requested, and it named the welcome state, so the garage did not
        // ask twice.
        Assert.Equal([(int)Pitlane.Game.Player.TutorialState.FIRSTRACE_WELCOME], named);
        Assert.Equal((int)Pitlane.Game.Player.TutorialState.FIRSTRACE_WAIT_CARS_READY, state);
    }

    [Fact]
    public void Fast_forward_runs_the_race_models_frame_skip_steps_per_fixed_step_until_it_ends()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        race.RunUntil(RacingState.RACE);
        race.Step();
        var frame = race.Model.CurrentFrame;
        // Establishes the normal rate of one model frame per fixed step before the fast forward is
        // switched on.
        race.Step();
        Assert.Equal(frame + 1, race.Model.CurrentFrame);

        race.Events.TriggerEvent(new OnNextButtonPressed());
        frame = race.Model.CurrentFrame;
        race.Step();
        Assert.Equal(frame + race.Model.FrameSkip, race.Model.CurrentFrame);
        // With a FrameSkip of 1 the check above would pass without any fast forward.
        Assert.True(race.Model.FrameSkip > 1);

        // Ends the fast forward; the next step must add a single frame again, not FrameSkip of
        // them.
        race.Events.TriggerEvent(new OnNextFinished());
        frame = race.Model.CurrentFrame;
        race.Step();
        Assert.Equal(frame + 1, race.Model.CurrentFrame);
    }

    [Fact]
    public void The_race_ends_with_one_result_per_car_its_place_points_and_time()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        var results = new List<OnRaceResultEventArgs>();
        race.Model.OnRaceResult += (_, e) => results.Add(e);

        race.RunUntil(RacingState.ENDRACE);

        Assert.Equal(14, results.Count);
        Assert.Equal(Enumerable.Range(0, 14), results.Select(r => r.CarIndex).Order());
        Assert.Equal(Enumerable.Range(0, 14), results.Select(r => r.Position).Order());
        var byPlace = results.OrderBy(r => r.Position).ToList();
        // Compares the points in order of place with themselves sorted downwards, so ties such as
        // several cars with 0 points are allowed.
        Assert.Equal(byPlace.Select(r => r.Points).OrderDescending(), byPlace.Select(r => r.Points));
        // TotalTime has two meanings: the full race time for the winner, the gap to the winner for
        // everyone else. Hence the different bounds here and below.
        Assert.True(byPlace[0].TotalTime > 60f, "the winner's time is its race time");
        Assert.All(byPlace.Skip(1), r => Assert.True(r.TotalTime >= 0f, "the others' times are their gaps to the winner"));
        // The model's own list holds two entries, although the event was raised for all 14 cars.
        Assert.Equal(2, race.Model.raceResults.Count);
    }
}
