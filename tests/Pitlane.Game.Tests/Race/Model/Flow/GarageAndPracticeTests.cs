/*
 * Drives the race flow step by step through the garage, qualifying, free practice and the end of a
 * race. A test builds a RaceFlowFixture, runs it to a state, raises model or bus events the way a
 * server or the player's screen would, and steps on. It then reads the state, the messages or the
 * grid. Listeners that must catch something on the way are added before the run that triggers it.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model.Flow;

public class GarageAndPracticeTests
{
    /// <summary>
    /// Scripts only the opponents request, with an empty list; any other service id gets the error
    /// reply of ScriptedBackend.
    /// </summary>
    internal static RaceModelServices TutorialBackend() => new()
    {
        Backend = new ScriptedBackend(new() { ["GetTutoOpponents"] = """{"OpponentData": [], "RivalId": ""}""" }),
    };

    [Fact]
    public void The_tutorial_garage_waits_for_the_tutorials_confirmation_not_for_the_start_of_the_race()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Yas_Marina", mode: GameMode.TUTO, services: TutorialBackend());
        Assert.True(race.RunUntil(RacingState.GARAGE));

        // The start signal that must not be enough by itself: after 500 more steps the garage
        // still waits, and a single step after the confirmation brings the countdown.
        race.Model.RaiseOnRaceStartServer();
        for (var i = 0; i < 500; i++)
        {
            race.Step();
        }

        Assert.Equal(RacingState.GARAGE, race.Root.State);
        Assert.True(race.Root.Flow.m_garageState!.WaitingForTutorial);
        race.Events.TriggerEvent(new OnTutoUIConfirmation());
        race.Step();
        Assert.Equal(RacingState.COUNTDOWN, race.Root.State);
        Assert.True(race.RunUntil(RacingState.ENDRACE));
    }

    [Fact]
    public void A_race_model_error_in_the_garage_returns_to_the_headquarters_with_a_message()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        Assert.True(race.RunUntil(RacingState.GARAGE));

        race.Model.RaiseOnErrorEvent();
        // The error is raised twice on purpose: the list must still hold one message.
        race.Model.RaiseOnErrorEvent();

        Assert.Equal([GarageState.MatchErrorMessage], race.Messages);
    }

    [Fact]
    public void A_match_the_matchmaking_cannot_find_returns_to_the_headquarters_with_a_message()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.NEARBY);
        Assert.True(race.RunUntil(RacingState.GARAGE));

        race.Model.RaiseOnMatchNotFoundEvent();

        Assert.Equal([GarageState.MatchTimeoutMessage], race.Messages);
    }

    [Fact]
    public void A_match_that_never_comes_returns_to_the_headquarters_with_a_message_once()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.NEARBY, matchTimeout: 5f);
        Assert.True(race.RunUntil(RacingState.GARAGE));

        // The steps go on past the timeout of 5, so a message repeated on later steps would show
        // as a second entry.
        for (var i = 0; i < 400; i++)
        {
            race.Step();
        }

        Assert.Equal([GarageState.MatchTimeoutMessage], race.Messages);
        // The timeout only asks for the return through the message; the flow's own state stays at
        // the garage.
        Assert.Equal(RacingState.GARAGE, race.Root.State);
    }

    [Fact]
    public void A_nearby_match_whose_race_never_starts_still_returns_to_the_headquarters()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.NEARBY, matchTimeout: 5f);
        race.Model.PlayerModel!.NearbyMode = true;
        Assert.True(race.RunUntil(RacingState.GARAGE));
        // A match is found but no race start follows. Finding it must not switch the timeout off,
        // or the player would wait in the garage for good.
        race.Model.RaiseOnMatchFoundEvent();

        for (var i = 0; i < 400; i++)
        {
            race.Step();
        }

        Assert.Equal([GarageState.MatchTimeoutMessage], race.Messages);
    }

    [Fact]
    public void A_car_that_retires_in_the_qualifying_run_starts_last_without_a_time()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        // Car 5 is retired as soon as qualifying begins, before it can set a time. Qualifying
        // comes before the garage, so the listener must be in place before the run.
        race.Events.AddListener<OnQualifBegin>(_ => race.Events.TriggerEvent(new OnCarRetired(5, RetirementType.BROKEN)));

        Assert.True(race.RunUntil(RacingState.GARAGE));

        // Grid positions count from 0, so 13 is the last of fourteen, and a time of 0 means none
        // was set.
        var last = race.Root.Hud.Grid.Single(g => g.position == 13);
        Assert.Equal((5, 13, 0f), (last.index, last.position, last.time));
        Assert.All(race.Root.Hud.Grid.Where(g => g.index != 5), g => Assert.True(g.time > 0f));
    }

    [Fact]
    public void The_practice_loop_keeps_one_refill_subscription_and_builds_a_loop_per_run()
    {
        // In free practice the player runs again and again: each press of Run is one loop.
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.FREEPRACTICE);
        var menuWaiting = false;
        // The listener only sets a flag; Run is pressed between steps, once the step that opened
        // the menu has finished.
        race.Events.AddListener<OnFreePracticeStateBegin>(_ => menuWaiting = true);

        var loop = race.Root.Flow.m_freePracticeState!.Loop;
        // The step limit keeps a loop that never completes its runs from hanging the test; the
        // count check below then fails instead.
        for (var i = 0; i < 200_000 && loop.LoopCount < 3; i++)
        {
            race.Step();
            if (menuWaiting)
            {
                menuWaiting = false;
                race.Root.Hud.RunSimulation();
            }
        }

        Assert.Equal(3, loop.LoopCount);
        Assert.Equal(RacingState.FREEPRACTICE, race.Root.State);
        // A subscription added on each run would give 3 here after three loops. A null delegate
        // counts as 0 and fails as well.
        Assert.Equal(1, loop.m_OnCompleted?.GetInvocationList().Length ?? 0);
    }

    // Free practice asks for no opponents: a fixture that filled the grid with computer teams sent
    // fourteen cars off one point and through each other, the chase camera ending inside one.
    [Fact]
    public void A_free_practice_run_drives_the_player_s_cars_alone_from_the_line_s_first_point()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.FREEPRACTICE);
        var started = false;
        race.Events.AddListener<OnQualifBegin>(_ => started = true);
        race.Events.AddListener<OnFreePracticeStateBegin>(_ => race.Root.Hud.RunSimulation());
        // Stepping stops at the step in which the run begins, so the positions read below are
        // those of the start, before the cars have driven off.
        for (var i = 0; i < 2_000 && !started; i++)
        {
            race.Step();
        }

        Assert.True(started);
        var player = Assert.Single(race.Model.Participants.Values);
        Assert.Equal(race.Session.PlayerModel.Id, player.Id);
        Assert.Equal(player.Cars.Count, race.Model.CarCount);
        Assert.Equal(2, race.Model.CarCount);
        var shown = race.Root.CarDisplay.CarPositions;
        // Both cars stand on the same point, which is where the line begins for each.
        Assert.Equal(shown[0], shown[1]);
    }

    [Fact]
    public void A_race_that_outlasts_its_time_ends_with_every_car_placed_once()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", lapLimit: 60f);
        var places = new List<int>();
        race.Model.OnRaceResult += (_, e) => places.Add(e.Position);
        Assert.True(race.RunUntil(RacingState.RACE));
        // Counting starts at the race state, so steps spent in qualifying, garage and countdown do
        // not use up the 60 seconds.
        var start = race.Steps;

        Assert.True(race.RunUntil(RacingState.ENDRACE));

        Assert.InRange((race.Steps - start) * RaceSceneRoot.FixedStepDuration, 59f, 62f);
        // Sorted, the reported places must be exactly 0 to 13, which rules out a car left out,
        // placed twice or sharing a place.
        Assert.Equal(Enumerable.Range(0, 14), places.Order());
    }

    [Fact]
    public void A_player_fixture_makes_a_local_race_of_seven_teams_with_its_own_laps()
    {
        var player = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "Race", "Model", "Fixtures", "player.json")))!.AsObject();

        var session = RaceSession.FromFixture(player, RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json"));

        Assert.Equal(7, session.RaceModel.Participants.Count);
        // The player must come first when the participants are enumerated, ahead of the computer
        // teams.
        Assert.Equal("player-1", session.RaceModel.Participants.Keys.First());
        Assert.Equal(14, session.RaceModel.Participants.Values.Sum(p => p.Cars.Count));
        Assert.True(session.RaceModel.Options.FixedLapNb);
        Assert.Equal(1, session.RaceModel.Options.LapNb);
    }
}
