/*
 * Checks three practice and qualifying panels: the matchmaking overlay, the tyre choice and the
 * sector timers. Race builds a small model, a bus and a player for each test. A panel is then
 * constructed on them, driven by events, button clicks or Tick, and read through its public state.
 * The panel must exist before the events are triggered, since it learns of finishes and sectors
 * from the bus alone.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Hud.Practice;

public sealed class PracticePanelsTests
{
    // A bare race of cars owned by teams "p" (the player), "r" (the rival) and "x"; lap times in simulated seconds.
    private static (RaceModel Model, EventService Events, PlayerModel Player) Race(string[] owners, float[] laps, RaceMode mode = RaceMode.Sprint, GameMode game = GameMode.RACE, string? rival = "r")
    {
        // Times in the model are multiplied by 3 before they are shown, so a lap of 20.5 reads as
        // 61.5 seconds, "1:01.50".
        var model = new RaceModel { CarCount = owners.Length, TimerMultiplier = 3f, Services = new RaceModelServices { LastRaceMode = mode } };
        for (var c = 0; c < owners.Length; c++)
        {
            model.AlignedParticipantIds[c] = owners[c];
            model.MemoryAlignedDrivers[c] = new DriverVO { Id = 100 + c, ShortName = "D" + c };
            model.CarLapTimerList[c] = [laps[c]];
        }

        foreach (var id in owners.Distinct())
        {
            // Gathers the cars of one owner into one team, keeping places and drivers in step. For
            // owners x, p, r, p the player gets places 1 and 3 with drivers 101 and 103, the ids
            // given to the cars above.
            var team = new RacePlayer { Id = id };
            for (var c = 0; c < owners.Length; c++)
            {
                if (owners[c] == id)
                {
                    team.Positions.Add(c);
                    team.Drivers.Add(new RacePlayerDriver(100 + c, 1, 0));
                }
            }

            model.Participants[id] = team;
        }

        return (model, new EventService(), new PlayerModel { Id = "p", OpponentId = rival, GameMode = game });
    }

    [Fact]
    public void The_matchmaking_overlay_lists_the_players_and_rivals_cars_with_gaps_to_the_first_finisher()
    {
        // Car 0 finishes first and sets the reference of 20 though its team is not listed. The
        // others differ by 0.5, -0.1667 and 1, which times 3 gives +1.500, -0.500 and +3.000; a
        // later finisher with a quicker lap has a negative gap.
        var (model, events, player) = Race(["x", "p", "r", "p"], [20f, 20.5f, 19.8333f, 21f]);
        var screen = new MatchmakingScreen(model, events, player);

        foreach (var c in new[] { 0, 1, 2, 3 })
        {
            events.TriggerEvent(new OnFreePracticeFinished(c));
        }

        var text = new TimerText();
        Assert.Equal([1, 2, 3], screen.Entries.Select(e => e.DriverPosition));
        Assert.Equal([false, true, false], screen.Entries.Select(e => e.IsOpponent));
        Assert.Equal(["+1.500", "-0.500", "+3.000"], screen.Entries.Select(e => text.Gap(e.Gap)));
        Assert.Equal("1:01.50", text.LapTime(screen.Entries[0].LapTime));
        // The index counts all four finishes, including the one that made no row.
        Assert.Equal(4, screen.internalIndex);
    }

    [Fact]
    public void A_daily_race_lists_the_first_two_other_cars_and_every_car_of_the_player()
    {
        // Cars 0 and 1 fill the two places for others, so 3, 4 and 5 are left out, while the
        // player's 2 and 6 are both listed however late they finish.
        var (model, events, player) = Race(["x", "y", "p", "z", "x", "y", "p"], [20f, 20f, 20f, 20f, 20f, 20f, 20f], RaceMode.DailyNormal);
        var screen = new MatchmakingScreen(model, events, player);

        for (var c = 0; c < 7; c++)
        {
            events.TriggerEvent(new OnFreePracticeFinished(c));
        }

        Assert.Equal([0, 1, 2, 6], screen.Entries.Select(e => e.DriverPosition));
        Assert.Equal([true, true, false, false], screen.Entries.Select(e => e.IsOpponent));
    }

    [Fact]
    public void The_tutorial_lists_no_row_but_the_overlay_still_shows_and_hides()
    {
        var (model, events, player) = Race(["p", "r"], [20f, 21f], game: GameMode.TUTO);
        var screen = new MatchmakingScreen(model, events, player);

        events.TriggerEvent(new OnFreePracticeFinished(0));
        events.TriggerEvent(new OnFreePracticeFinished(1));
        events.TriggerEvent(new OnQualificationFinished());
        // Read before the next event, which hides the overlay, so that both states can be checked
        // at the end.
        var shown = screen.BackdropShown;
        events.TriggerEvent(new OnMatchmakingFinished());

        Assert.Empty(screen.Entries);
        Assert.True(shown);
        Assert.False(screen.BackdropShown);
    }

    [Fact]
    public void A_click_on_a_tyre_button_already_on_raises_nothing_and_the_other_button_of_its_column_turns_off()
    {
        var (model, events, player) = Race(["p", "p"], [20f, 20f]);
        var sounds = new List<string>();
        var panel = new TyresSelectionPanelController(model, events, player, (n, _) => sounds.Add(n));
        var changes = new List<(int, int)>();
        // Listening starts before the panel is filled, so the empty list below also proves that
        // filling it raises no change.
        events.AddListener<OnQualifTireChanged>(e => changes.Add((e.indexCar, e.tireId)));
        panel.PopulatePanel(null);
        var select = panel.tyreSelectContainer;

        select.upperLeftButton.SwitchButtonStatus();
        Assert.Empty(changes);
        // The columns stand for the two cars and the rows for the tyres: the bottom right button
        // is car 1 on Medium. The left column must stay as it was.
        select.bottomRightButton.SwitchButtonStatus();

        Assert.Equal([(1, (int)TireType.Medium)], changes);
        Assert.Equal(["Card_Select", "Select_Tyre"], sounds);
        Assert.Equal((true, false, false, true), (select.upperLeftButton.isOn, select.upperRightButton.isOn, select.bottomLeftButton.isOn, select.bottomRightButton.isOn));
        Assert.Equal([1, 2], panel.tires);
    }

    [Fact]
    public void A_choice_made_before_the_match_survives_and_the_countdown_reads_ten_to_one_then_presses_once()
    {
        var (model, events, player) = Race(["p", "p"], [20f, 20f]);
        var panel = new TyresSelectionPanelController(model, events, player);
        var presses = 0;
        panel.AddListener(() => presses++);
        var applied = new List<(int, int)>();
        panel.Show(true);
        panel.PopulatePanel(null);
        panel.SelectDefault();
        panel.tyreSelectContainer.bottomLeftButton.SwitchButtonStatus();
        // Added after the choice, so it records only what is applied from the match onwards:
        // Medium as chosen for car 0 and the default Soft for car 1.
        events.AddListener<OnQualifTireSelected>(e => applied.Add((e.indexCar, e.tireId)));

        model.RaiseOnMatchFoundEvent();
        var shown = new List<int> { panel.ShownSeconds };
        // 700 frames are about 11.7 seconds, more than the ten counted down, so the loop ends even
        // if the press never comes.
        for (var frame = 0; frame < 700 && presses == 0; frame++)
        {
            panel.Tick(1f / 60f);
            if (presses == 0 && panel.ShownSeconds != shown[^1])
            {
                shown.Add(panel.ShownSeconds);
            }
        }

        // Two more seconds of ticks after the press show that it is not repeated.
        for (var frame = 0; frame < 120; frame++)
        {
            panel.Tick(1f / 60f);
        }

        Assert.Equal([(0, (int)TireType.Medium), (1, (int)TireType.Soft)], applied);
        Assert.Equal(Enumerable.Range(1, 10).Reverse(), shown);
        Assert.Equal(1, presses);
        Assert.True(panel.StartButtonShown);
    }

    /// <summary>
    /// Rounding up keeps 10 on show until a whole second has gone, and 1 on show with half a second
    /// left, so zero is not seen before time runs out.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 10)]
    [InlineData(10f, 0.01f, 10)]
    [InlineData(10f, 1f, 9)]
    [InlineData(10f, 9.5f, 1)]
    public void The_countdown_shows_the_whole_seconds_left_rounded_up(float timer, float elapsed, int shown) =>
        Assert.Equal(shown, TyresSelectionPanelController.SecondsLeft(timer, elapsed));

    [Fact]
    public void The_qualifying_timers_follow_the_tracked_cars_sector_by_sector()
    {
        var (model, events, player) = Race(["p", "r", "x", "p"], [0f, 0f, 0f, 0f]);
        var panel = new QualifBottomPanel(model, events, player);
        events.TriggerEvent(new OnQualifBegin());
        Assert.True(panel.IsShown);
        Assert.Equal(["00.00", "00.00", "00.00", "-"], panel.Texts.Select(t => t ?? "-"));

        // Car 2 belongs to the third team, which the panel does not track, so its arrival leaves
        // the sector at 0.
        events.TriggerEvent(new OnReachedCarGapSector(2, 0, 0f, 0f, 10f, 1));
        Assert.Equal(0, panel.currentSector);
        events.TriggerEvent(new OnReachedCarGapSector(1, 0, 0f, 0f, 5f, 1));
        events.TriggerEvent(new OnReachedCarGapSector(0, 1, 0.4f / 3f, 0f, 5.2f, 1));
        events.TriggerEvent(new OnReachedCarGapSector(3, 2, 1f, 0f, 9f, 3));
        model.CarLapTimer[0] = 6f;
        // Divided by the multiplier so that the rival's running clock reads 6.00. The gaps are
        // scaled too: 0.4 / 3 shows as +0.40 and 1 as +3.00. The player's two cars come first and
        // the rival's after them, with the fourth text left null.
        model.CarLapTimer[1] = 6f / 3f;
        panel.Tick();

        Assert.Equal(1, panel.currentSector);
        Assert.Equal(["+0.40", "+3.00", "6.00", "-"], panel.Texts.Select(t => t ?? "-"));
        // The first finish hides the timers, even when it is by a car they do not follow.
        events.TriggerEvent(new OnFreePracticeFinished(2));
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData(GameMode.FREEPRACTICE, 67)]
    [InlineData(GameMode.RACE, 20)]
    public void In_free_practice_and_up_to_the_first_races_end_the_timers_never_show(GameMode mode, int tutorialState)
    {
        var (model, events, player) = Race(["p", "r"], [0f, 0f], game: mode);
        // Replaces the services that Race made, and does so before the panel is constructed and
        // the event is triggered.
        model.Services = new RaceModelServices { TutorialState = () => tutorialState };
        var panel = new QualifBottomPanel(model, events, player);

        events.TriggerEvent(new OnQualifBegin());

        Assert.False(panel.IsShown);
    }
}
