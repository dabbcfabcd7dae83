/*
 * Drives the tutorial's state machine through a test backend and checks which state it lands in. A
 * typical test puts a user at a state with WithUser, shapes the inventory, experience or
 * buildings, triggers an advance, then reads State along with the log, the analytics events or the
 * server's requests. The setup must come before the advance, because entering the next state is
 * what makes the decisions under test. Timed behaviour moves when frames are run, through the
 * world alone or through RunSeconds, which also steps the engine. xUnit builds a new instance per
 * test case, so each case starts with its own world and director.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;
using Pitlane.Game.Tutorial;

namespace Pitlane.Game.Tests.Tutorial;

/// <summary>The tutorial script's table and the states whose entering decides something.</summary>
[Collection(BackendCollection.Name)]
public sealed class TutorialScriptTests : IDisposable
{
    /// <summary>
    /// The expected events in sending order, compared one by one with the table. The spelling is
    /// part of the check: "on_boardin_27_main_tab" has no "g", and the numbers have gaps, so a
    /// tidied name here must be matched in the steps.
    /// </summary>
    private static readonly string[] s_onboardingEvents =
    [
        "on_boarding_1_welcome", "on_boarding_2_fast_mode", "on_boarding_3_push_to_pass", "on_boarding_4_tyre_gauge",
        "on_boarding_5_pitstop_button", "on_boarding_6_choose_tire", "on_boarding_7_pitstop_info", "on_boarding_8_top_view",
        "on_boarding_14_final_rankings", "on_boarding_15_tuto_booster", "on_boarding_16_card_info", "on_boarding_17_select_car",
        "on_boarding_19_factory_building", "on_boarding_20_equip_chassis", "on_boarding_21_upgrade_chassis", "on_boarding_22_exit_chassis",
        "on_boarding_24_fast-building", "on_boarding_25_equip_second_driver", "on_boarding_26_exit_driver", "on_boardin_27_main_tab",
        "on_boarding_28_race_button", "on_boarding_29_race_type", "on_boarding_30_qualif_info", "on_boarding_qualif_end",
        "on_boarding_race_start", "on_boarding_race_end", "on_boarding_level_up", "on_boarding_32_marketing_building",
        "on_boarding_33_equip_sponsor", "on_boarding_35_on_boarding_end",
    ];

    /// <summary>
    /// Field initialisers run before the constructor body, so the world and its Users exist by the
    /// time the director is installed on them.
    /// </summary>
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();
    private readonly TutorialDirector _director;

    /// <summary>
    /// The director is installed before any test places a user, so it is there for the first state
    /// entered.
    /// </summary>
    public TutorialScriptTests() => _director = TutorialDirector.Install(_world.Users);

    /// <summary>
    /// xUnit calls this after every case, including a failed one.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read afresh on each use, so it gives the state at that moment. It is an int, which is why
    /// the expected states are cast.
    /// </summary>
    private int State => _world.Users.GetUserTutorialState();

    [Fact]
    public void The_table_has_one_row_per_state_in_order_and_sends_every_onboarding_event_once_in_order()
    {
        // Enum.GetValues returns the states sorted by value, so a missing, doubled or misplaced
        // row fails. A new state needs its row at the same position.
        Assert.Equal(Enum.GetValues<TutorialState>(), TutorialSteps.All.Select(s => s.State));
        // The prefix stops before the "g" so that event 27 is kept too. SelectMany keeps
        // duplicates, so an event listed by two rows makes the sequence too long and fails; events
        // with other prefixes are left out of the comparison.
        Assert.Equal(s_onboardingEvents, TutorialSteps.All.SelectMany(s => s.Events).Where(e => e.StartsWith("on_boardin", StringComparison.Ordinal)));
        Assert.All(TutorialSteps.All, s => Assert.False(string.IsNullOrWhiteSpace(s.AdvancedBy), s.State + " says what moves it on"));
    }

    [Fact]
    public void Every_text_the_script_and_its_final_popup_show_is_in_the_english_and_french_tables()
    {
        // The set counts a key shared by several steps once, so 30 is the number of distinct
        // "Tutorial." keys. Adding or removing a text means changing it.
        var keys = TutorialSteps.All.SelectMany(s => s.TextKeys).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(30, keys.Count(k => k.StartsWith("Tutorial.", StringComparison.Ordinal)));
        // The popup's keys are written out by hand, so renaming one means changing it here as
        // well.
        keys.UnionWith(["Onboarding.EndTitle", "Onboarding.EndText", "Onboarding.EndConfirm"]);
        foreach (var language in new[] { "en", "fr" })
        {
            var table = Texts(language);
            Assert.All(keys, k => Assert.True(table.Contains(k), k + " is in " + language));
        }
    }

    // "Put your new car in the garage." pointed its tail at the blueprint bar, away from EQUIP, the
    // control the step lifts and waits for; each equip prompt points at what it asks to be pressed.
    [Theory]
    [InlineData(TutorialState.HQ_EQUIP_CAR)]
    [InlineData(TutorialState.HQ_EQUIP_CARPART_EMPTYSLOT)]
    [InlineData(TutorialState.HQ_EQUIP_DRIVER1_EMPTYSLOT)]
    [InlineData(TutorialState.HQ_EQUIP_DRIVER2_EMPTYSLOT)]
    [InlineData(TutorialState.HQ_EQUIP_SPONSOR)]
    public void An_equip_prompt_points_at_the_control_its_step_lifts(TutorialState state)
    {
        // Assert.Single fails on none as well as on two, so these steps must hold exactly one
        // highlight and one text. Adding a second of either breaks the comparison, whichever
        // element it names.
        var ops = TutorialSteps.Of((int)state).Ops;

        var lifted = Assert.Single(ops.OfType<TutorialOp.Highlight>()).Element;
        Assert.Equal(lifted, Assert.Single(ops.OfType<TutorialOp.Text>()).Element);
    }

    [Fact]
    public void Every_anchor_of_the_script_has_a_way_to_be_found()
    {
        // Names found by object name are the elements the screens build under that very name.
        string[] byObjectName = [TutorialAnchors.UnlockButton, TutorialAnchors.BlueprintPanel, TutorialAnchors.SecondDriverSlot,
            TutorialAnchors.MinimapButton, TutorialAnchors.MinimapImage, TutorialAnchors.QualifTyreSelection];
        // An anchor passes if it is in Known or in the list above. No screen is built here, so a
        // new anchor found by object name has to be added to that list by hand.
        foreach (var anchor in TutorialSteps.All.SelectMany(s => s.Anchors).Distinct())
        {
            Assert.True(TutorialAnchors.Known.Contains(anchor) || byObjectName.Contains(anchor), anchor + " can be found");
        }
    }

    [Fact]
    public void Two_triggers_of_one_state_in_one_frame_advance_it_once_and_the_next_frame_moves_on_again()
    {
        // Three increments are made but two count. Had the second one counted, the state would
        // already be HQ_EQUIP_DRIVER2_EMPTYSLOT at the first check.
        _world.WithUser(TutorialState.HQ_EQUIP_DRIVER1_SWAP);

        _world.Users.IncrementTutorialStep();
        _world.Users.IncrementTutorialStep();
        Assert.Equal((int)TutorialState.HQ_SCROLL_DRIVER, State);

        // Running one frame, however short, lets the next increment through.
        _world.Frames(0.01f);
        _world.Users.IncrementTutorialStep();
        Assert.Equal((int)TutorialState.HQ_EQUIP_DRIVER2_EMPTYSLOT, State);
    }

    [Fact]
    public void An_advance_made_for_a_state_already_left_is_dropped_with_a_log_line()
    {
        _world.WithUser(TutorialState.HQ_EXIT_DRIVER);

        // Advance takes the state the caller believes is current. On a mismatch it returns false,
        // leaves the state alone and logs both names.
        Assert.False(_world.Users.Advance(TutorialState.HQ_EQUIP_DRIVER2_SWAP));

        Assert.Equal((int)TutorialState.HQ_EXIT_DRIVER, State);
        Assert.True(_world.Log.Has("Tutorial advance for HQ_EQUIP_DRIVER2_SWAP dropped: the tutorial is at HQ_EXIT_DRIVER"));
    }

    [Fact]
    public void A_timed_advance_that_comes_after_its_state_was_left_is_dropped()
    {
        _world.WithUser(TutorialState.WELCOME_PACK_WAIT_BLUEPRINT);
        // RunTutorial starts the timer of the state the user was placed in; the pending flag
        // proves it is running before the flip comes.
        _world.Users.RunTutorial();
        Assert.True(_world.Users.IsIncrementPending);

        // A card flip moves the pack on before the second is up.
        _world.Users.IncrementTutorialStep();
        // The two frames add up to 1.1 seconds, past the one-second timer. An advance not tied to
        // its state would push the tutorial one step beyond WELCOME_PACK_BLUEPRINT.
        _world.Frames(0.5f, 0.6f);

        Assert.Equal((int)TutorialState.WELCOME_PACK_BLUEPRINT, State);
    }

    [Fact]
    public void The_boost_prompt_comes_only_when_the_boost_beat_the_timer()
    {
        // The timer of the waiting state runs out: no prompt, no event, straight to the tyre gauge wait.
        _world.WithUser(TutorialState.FIRSTRACE_WAIT_PROMPT_BOOST_AVAILABLE);
        _world.Users.RunTutorial();
        // Together 10.1 seconds, enough for the timer to run out. The timeout jumps over
        // FIRSTRACE_PROMPT_BOOST_TO_PASS instead of entering it.
        _world.Frames(5f, 5.1f);
        Assert.Equal((int)TutorialState.FIRSTRACE_WAIT_TIRE_GAUGE, State);
        // This has to be checked before the second half, which sends the same event into the same
        // analytics list.
        Assert.DoesNotContain("on_boarding_3_push_to_pass", _world.Analytics.Events);

        // The boost comes first: the timer is cancelled and the prompt shows.
        _world.WithUser(TutorialState.FIRSTRACE_WAIT_PROMPT_BOOST_AVAILABLE);
        _world.Users.RunTutorial();
        _world.Frames(1f);
        _world.Users.Advance(TutorialState.FIRSTRACE_WAIT_PROMPT_BOOST_AVAILABLE);
        Assert.Equal((int)TutorialState.FIRSTRACE_PROMPT_BOOST_TO_PASS, State);
        Assert.False(_world.Users.IsIncrementPending);
        Assert.Contains("on_boarding_3_push_to_pass", _world.Analytics.Events);
        // With the second before the boost this makes 11 seconds since the timer began, longer
        // than the 10.1 that ended it above, so a timer left running would show as a changed
        // state.
        _world.Frames(10f);
        Assert.Equal((int)TutorialState.FIRSTRACE_PROMPT_BOOST_TO_PASS, State);
    }

    [Fact]
    public void The_workshop_step_with_a_car_already_equipped_goes_straight_to_the_race_button()
    {
        var user = _world.WithUser(TutorialState.CLOSE_WELCOME_PACK);
        // The car is saved as used, which is what makes the step skip HQ_EQUIP_CAR and the states
        // up to the race button.
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.Car, used: true));

        _world.Users.Advance(TutorialState.CLOSE_WELCOME_PACK);

        Assert.Equal((int)TutorialState.HQ_ENTER_RACE, State);
        // On this path no livery is handed out: the list is either still null or empty.
        Assert.True(user.ownedLiveries is null or { Count: 0 });
    }

    [Fact]
    public void The_workshop_step_readies_the_packs_car_levelled_purchased_and_with_a_livery()
    {
        var user = _world.WithUser(TutorialState.CLOSE_WELCOME_PACK);
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.Car));
        // Read before the advance, since the step raises the level; the check then holds whatever
        // level the fixture saves.
        var level = _world.Users.GetInventoryItem(CardFixtures.Car)!.level;

        _world.Users.Advance(TutorialState.CLOSE_WELCOME_PACK);

        Assert.Equal((int)TutorialState.HQ_EQUIP_CAR, State);
        Assert.Equal(level + 1, _world.Users.GetInventoryItem(CardFixtures.Car)!.level);
        Assert.Contains(CardFixtures.Car, user.purchasedCars!);
        // One of the car's liveries, or livery A (with a line saying so) when its record lists none.
        var livery = user.usedLiveries![CardFixtures.Car];
        Assert.Contains(livery, user.ownedLiveries!);
        // A car without a record, or a record without a livery list, counts as an empty list here
        // and so expects the fallback.
        var listed = Pitlane.Game.Hq.Garage.GarageManager.DefaultRecord(CardFixtures.Car)?.Liveries ?? [];
        // The catalogue decides which half applies. With liveries listed, the chosen one must be
        // among them; with none, it must be FirstLivery and the log line must be there too.
        Assert.True(listed.Count > 0 ? listed.Contains(livery) : livery == TutorialDirector.FirstLivery && _world.Log.Has("lists no livery; livery A is used"), "livery " + livery);
    }

    [Fact]
    public void The_workshop_step_without_any_car_card_credits_the_catalogues_car_and_says_so()
    {
        _world.WithUser(TutorialState.CLOSE_WELCOME_PACK);
        // Called without cards, this restores an empty inventory, so the step finds nothing to
        // ready and has to credit a car itself. It still ends at HQ_EQUIP_CAR, as with a car from
        // the pack.
        _world.RestoreInventory();

        _world.Users.Advance(TutorialState.CLOSE_WELCOME_PACK);

        Assert.Equal((int)TutorialState.HQ_EQUIP_CAR, State);
        Assert.True(_world.Log.Has("no car card to ready for the workshop"));
    }

    [Theory]
    [InlineData(TutorialState.HQ_GAIN_LEVEL, BuildingType.DRIVER, TutorialState.HQ_ENTER_DRIVER, "on_boarding_24_fast-building")]
    [InlineData(TutorialState.HQ_GAIN_2ND_LEVEL, BuildingType.MARKETING, TutorialState.HQ_ENTER_MARKETING, "on_boarding_32_marketing_building")]
    public void A_construction_step_with_its_building_already_standing_passes_at_once_without_its_prompt(TutorialState before, BuildingType building, TutorialState after, string prompt)
    {
        _world.WithUser(before);
        // Level 1 is enough to count as standing. It must be set before the advance, because the
        // check is made when the construction state is entered.
        _world.Users.BuildingLevels[building] = 1;

        _world.Users.Advance(before);

        // No frame is run between the advance and this check, so the construction state is entered
        // and left within the one call.
        Assert.Equal((int)after, State);
        Assert.DoesNotContain(prompt, _world.Analytics.Events);
    }

    [Theory]
    [InlineData(TutorialState.HQ_GAIN_LEVEL, BuildingType.DRIVER)]
    [InlineData(TutorialState.HQ_GAIN_2ND_LEVEL, BuildingType.MARKETING)]
    public void A_building_step_without_an_ordered_building_says_so_and_brings_the_departments_its_steps_fill(TutorialState before, BuildingType building)
    {
        _world.WithUser(before);

        _world.Users.Advance(before);

        // Unlike the case of a standing building, the tutorial stays in the construction state,
        // one past the starting one.
        Assert.Equal((int)before + 1, State);
        Assert.True(_world.Log.Has("the " + building + " building was never ordered"));
        // The departments are raised to level 1 while the building itself stays at 0, so the
        // construction is still to be done. A building missing from the dictionary also reads as
        // 0.
        Assert.All(TutorialDirector.StepDepartments(building), d => Assert.Equal(1, _world.Users.BuildingLevels.GetValueOrDefault(d)));
        Assert.Equal(0, _world.Users.BuildingLevels.GetValueOrDefault(building));
    }

    [Theory]
    [InlineData(TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, BuildingType.FIRST_DRIVER, BuildingType.DRIVER)]
    [InlineData(TutorialState.HQ_FINISH_MARKETING, BuildingType.SPONSOR, BuildingType.MARKETING)]
    public void A_construction_step_is_moved_on_by_its_own_building_and_not_by_a_department_built_with_it(TutorialState state, BuildingType department, BuildingType building)
    {
        _world.WithUser(state);
        var creation = new Pitlane.Engine.SceneObject("Creation").AddComponent<CreationService>();

        // The department is reported first and must change nothing; the building's own report then
        // moves the tutorial exactly one state. EndCreateBuilding is called directly, so no
        // construction time has to pass.
        creation.EndCreateBuilding(department);
        Assert.Equal((int)state, State);

        creation.EndCreateBuilding(building);
        Assert.Equal((int)state + 1, State);
    }

    /// <summary>
    /// The two seats are slots 1 and 5. Each free seat filled gives one log line: [0, 5] puts
    /// driver A in 1 and logs once, while [5, 1] is full, so the player's reversed order is kept
    /// and nothing is logged.
    /// </summary>
    public static TheoryData<string, int[], int[], int> Seatings => new()
    {
        // what, seats already taken (driver A, driver B; 0 free), seats after the garage step, lines
        { "both drivers left free", [0, 0], [1, 5], 2 },
        { "the first seated by the player, the second left free", [1, 0], [1, 5], 1 },
        { "the second seated by the player, the first left free", [0, 5], [1, 5], 1 },
        { "both seated by the player", [5, 1], [5, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(Seatings))]
    public void The_garage_step_seats_the_drivers_the_drivers_steps_left_free_through_the_swap(string what, int[] before, int[] after, int lines)
    {
        _world.WithUser(TutorialState.HQ_EXIT_DRIVER);
        // A slot of 0 is saved as an unused card, any other as a used one, so the flag and the
        // seat agree in every row.
        _world.RestoreInventory(
            CardFixtures.Saved(CardFixtures.Car, used: true),
            CardFixtures.Saved(CardFixtures.DriverA, used: before[0] > 0, slot: before[0]),
            CardFixtures.Saved(CardFixtures.DriverB, used: before[1] > 0, slot: before[1]));

        _world.Users.Advance(TutorialState.HQ_EXIT_DRIVER);

        Assert.Equal((int)TutorialState.HQ_ENTER_GARAGE, State);
        // Driver A first, then driver B, the same order as the arrays of the rows.
        int[] seats = [_world.Users.GetInventoryItem(CardFixtures.DriverA)!.slot, _world.Users.GetInventoryItem(CardFixtures.DriverB)!.slot];
        Assert.True(after.SequenceEqual(seats), what + ": seats " + string.Join(" ", seats));
        Assert.All(_world.Users.Drivers, d => Assert.True(d.isUsed, what));
        Assert.Equal(lines, _world.Log.Lines.Count(l => l.Contains("was left empty by the drivers' steps", StringComparison.Ordinal)));
        Assert.True(Pitlane.Game.Hq.Shell.MainMenuController.CanRace(), what);
    }

    [Fact]
    public void The_race_step_of_a_player_without_driver_cards_credits_the_welcome_packs_drivers_and_says_so()
    {
        _world.WithUser(TutorialState.HQ_ENTER_GARAGE);
        // The inventory has been restored here, so the absence of drivers is real and they are
        // credited. In the restart test below the cards are merely not back yet.
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.Car, used: true));

        _world.Users.Advance(TutorialState.HQ_ENTER_GARAGE);

        Assert.Equal((int)TutorialState.HQ_ENTER_RACE, State);
        Assert.True(_world.Log.Has("the player has no driver card; the welcome pack's drivers are credited"));
    }

    // A restart at the garage step: the headquarters' tab press moves on to the race step before
    // the first headquarters load has put the saved cards back.
    [Fact]
    public void The_race_step_of_a_restart_seats_the_saved_drivers_once_they_are_restored_and_credits_none()
    {
        _world.WithUser(TutorialState.HQ_ENTER_GARAGE);
        // The cards are placed in the loading service but not yet in the player's inventory;
        // ReloadInventory does that later.
        LoadingService.Instance.inventory = new JsonArray(
            CardFixtures.Saved(CardFixtures.Car, used: true),
            CardFixtures.Saved(CardFixtures.DriverA, count: 2, used: true, slot: 1),
            CardFixtures.Saved(CardFixtures.DriverB, count: 1));

        // The order is the point: the race step is entered with no cards, frames pass, and then
        // the cards arrive. A step that judged the inventory on entry would credit the welcome
        // pack's drivers.
        _world.Users.Advance(TutorialState.HQ_ENTER_GARAGE);
        RunSeconds(0.1f);
        _world.Users.ReloadInventory();
        RunSeconds(0.1f);

        Assert.Equal((int)TutorialState.HQ_ENTER_RACE, State);
        Assert.False(_world.Log.Has("the welcome pack's drivers are credited"));
        // Driver A keeps seat 1 and driver B takes the free seat 5. The counts stay at 2 and 1,
        // which shows that no card was added.
        Assert.Equal([(CardFixtures.DriverA, 2, 1), (CardFixtures.DriverB, 1, 5)],
            _world.Users.Drivers.Select(d => (d.id, d.count, d.slot)).OrderBy(d => d.slot).ToArray());
    }

    [Theory]
    [InlineData(TutorialState.HQ_EQUIP_CAR_ANIM, 37)]
    [InlineData(TutorialState.SECONDRACE_WAIT_END, 60)]
    public void The_experience_of_the_factory_and_the_second_level_is_asked_of_the_server(TutorialState before, int granted)
    {
        _world.WithUser(before);

        _world.Users.Advance(before);

        // Last picks the latest TutorialXp request, and the row's number is compared with its
        // "state" attribute.
        Assert.Equal(granted, _world.Server.Last("TutorialXp").Attributes.GetInt("state"));
    }

    // A restart between the factory and the race button resumes at the factory with the server's
    // experience loaded: the credit it gave before must not be asked again (the server refuses it
    // with an error line).
    [Theory]
    [InlineData("first time at the factory", 0, 1)]
    [InlineData("back after a restart, credit given", TutorialDirector.FactoryExperience, 0)]
    [InlineData("back after a restart, card upgraded too", 14, 0)]
    public void The_factory_step_asks_for_its_experience_only_when_the_player_has_not_had_it(string what, int xp, int asks)
    {
        // The experience is set on the user before the advance, as the step decides from it
        // whether to ask. The row with 14 shows that a player with more than the bare credit is
        // not asked for again either.
        _world.WithUser(TutorialState.HQ_EQUIP_CAR_ANIM).xp = xp;

        _world.Users.Advance(TutorialState.HQ_EQUIP_CAR_ANIM);

        // Assert.True is used so that a failure prints the row's description.
        Assert.True(asks == _world.Server.Count("TutorialXp"), what);
    }

    [Fact]
    public void The_first_grid_presents_the_cars_only_while_the_state_waits_for_them_and_a_missing_shot_holds_nothing()
    {
        _world.WithUser(TutorialState.FIRSTRACE_WAIT_PROMPT_PUSH);
        // Called in a state that does not wait for the cars, the method returns false and logs
        // instead of moving anything.
        Assert.False(_director.PresentPlayersCars());
        Assert.True(_world.Log.Has("not at the cars' presentation"));

        // No shot in the scene: the presentation still comes, without the camera's turn.
        _world.WithUser(TutorialState.FIRSTRACE_WAIT_CARS_READY);
        Assert.True(_director.PresentPlayersCars());
        RunSeconds(1f);
        Assert.Equal((int)TutorialState.FIRSTRACE_PLAYERCAR_PRESENTATION, State);

        // With the race's camera driver, each move makes its shot the live one and the state follows the turn.
        var main = new Pitlane.Engine.SceneObject("Main Camera") { Tag = Pitlane.Engine.Rendering.Camera.MainCameraTag };
        main.AddComponent<Pitlane.Engine.Rendering.Camera>();
        main.AddComponent<Pitlane.Engine.Rendering.Cameras.CameraDriver>();
        // Both shots start disabled, so the flags checked below are the director's doing.
        var players = Shot(Pitlane.Game.Race.Scene.RaceCameraRig.TutorialPlayerCarsName);
        var opponents = Shot(Pitlane.Game.Race.Scene.RaceCameraRig.TutorialOpponentCarsName);
        _world.WithUser(TutorialState.FIRSTRACE_WAIT_CARS_READY);
        Assert.True(_director.PresentPlayersCars());
        Assert.True(players.Enabled && !opponents.Enabled);
        // Stops 0.2 seconds short of the move's end, when the state must still be waiting; the
        // next full second carries it past the end.
        RunSeconds(TutorialDirector.CameraMoveSeconds - 0.2f);
        Assert.Equal((int)TutorialState.FIRSTRACE_WAIT_CARS_READY, State);
        RunSeconds(1f);
        Assert.Equal((int)TutorialState.FIRSTRACE_PLAYERCAR_PRESENTATION, State);

        _director.MoveToOpponentsCamera();
        Assert.True(opponents.Enabled && !players.Enabled);
        // A fixed time, not derived from CameraMoveSeconds, so lengthening that constant may call
        // for a longer run here.
        RunSeconds(1.5f);
        Assert.Equal((int)TutorialState.FIRSTRACE_OPPONENT_PRESENTATION, State);
        // The lights sequence must leave neither tutorial shot enabled.
        _director.StartRacingLightsSequence();
        Assert.False(players.Enabled || opponents.Enabled);
    }

    /// <summary>
    /// The limit is inclusive. With the milestone at 20 points, 20 unclaimed waits, 20 already
    /// claimed passes, and 19 has not reached it and passes.
    /// </summary>
    [Theory]
    [InlineData(TutorialState.HQ_EXIT_FACTORY, 20, false)]
    [InlineData(TutorialState.HQ_EXIT_FACTORY, 20, true)]
    [InlineData(TutorialState.HQ_EXIT_FACTORY, 19, false)]
    public void The_level_step_waits_for_the_claim_of_the_milestone_reached_and_passes_without_one(TutorialState before, int xp, bool claimedAlready)
    {
        var user = _world.WithUser(before);
        user.xp = xp;
        var second = new Pitlane.Game.Progression.Tracks.Milestone { id = "Level 2", pointsValue = 20, isClaimed = claimedAlready };
        // The milestones sit in a shared instance, so they are replaced before the advance that
        // reads them. "Level 1" is in the list with 0 points and no claim set, and the last two
        // rows pass in spite of it.
        Pitlane.Game.Progression.Tracks.TrackData.Instance.LevelMilestones =
            [new Pitlane.Game.Progression.Tracks.Milestone { id = "Level 1", pointsValue = 0 }, second];

        _world.Users.Advance(before);
        RunSeconds(2f);
        var waits = xp >= second.pointsValue && !claimedAlready;
        Assert.Equal(waits ? (int)TutorialState.HQ_GAIN_LEVEL : (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, State);
        if (waits)
        {
            // Setting the flag is all that happens here: no advance is called, so the waiting step
            // has to notice the claim by itself while time runs.
            second.isClaimed = true;
            RunSeconds(1f);
            Assert.Equal((int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, State);
        }
    }

    /// <summary>
    /// Makes a disabled virtual camera under the given name. Callers pass the race rig's own name
    /// constants, so the object carries the name used in the race scene.
    /// </summary>
    private static Pitlane.Engine.Rendering.Cameras.VirtualCamera Shot(string name)
    {
        var shot = new Pitlane.Engine.SceneObject(name).AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        shot.Enabled = false;
        return shot;
    }

    /// <summary>
    /// Steps the engine host and the backend world together, one 1/60 second frame at a time, so
    /// camera moves and tutorial timers advance side by side. Rounding in the float sum can add a
    /// frame, so checks near a limit need some margin.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _world.Engine.Host.RunFrames(1);
            _world.Frames(1f / 60f);
        }
    }

    /// <summary>
    /// Gathers the top-level keys of every file named after the language, in all subfolders of the
    /// shipped texts, into one set. A key found in several files is kept once. A missing folder
    /// throws, and a language without files gives an empty set, so the caller's test fails in both
    /// cases.
    /// </summary>
    private static HashSet<string> Texts(string language)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var root = Path.Combine(Boot.BootWorld.ShippedData, "Texts");
        foreach (var file in Directory.EnumerateFiles(root, language + ".json", SearchOption.AllDirectories))
        {
            foreach (var (key, _) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
            {
                keys.Add(key);
            }
        }

        return keys;
    }
}
