/*
 * Tests the path from choosing a race to launching it: building the race profile, drawing a
 * circuit, the cash, gauge and cup figures of the choice panel, and the league stake taken before
 * a race. The rules are called directly with small inputs, while the launch tests drive a
 * RaceStartMenu against a fake server whose replies wait for DeliverReplies. The code under test
 * reads shared singletons such as ActivitiesService.Instance and LeagueUpService.Instance, so
 * tests fill the tables they need before calling in. xUnit creates a new instance for each test
 * case, so the constructor and Dispose surround every data row.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The rules of race selection over the player services, the card catalogue and a backend that answers when told.</summary>
[Collection(BackendCollection.Name)]
public sealed class SelectionRulesTests : IDisposable
{
    private readonly BackendWorld _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the localiser that was
    /// current before the test installs its own, and Dispose can put it back.
    /// </summary>
    private readonly Localiser _texts = Localiser.Current;

    public SelectionRulesTests()
    {
        _world.WithCatalogue();
        Localiser.Current = new Localiser();
        // The expected strings below depend on these entries. The plus sign of a cup win belongs
        // to the text and not to the number, so 30 reads "+30".
        Localiser.Current.Add(new LocalisationTable("en", new Dictionary<string, string>
        {
            ["RaceStart.SprintRace"] = "SPRINT {0}",
            ["RaceStart.EnduranceRace"] = "ENDURANCE {0}",
            ["RaceChoicePanel.WinCups"] = "+{0}",
            ["RaceChoicePanel.LoseCups"] = "{0}",
            ["Generic.UpTo"] = "Up to {0}",
        }));
        Localiser.Current.SetLanguage("en");
    }

    public void Dispose()
    {
        Localiser.Current = _texts;
        _world.Dispose();
    }

    /// <summary>
    /// Makes a card that is equipped at level 1 unless told otherwise. The equipped state comes
    /// from used and not from slot, so a test that wants an unequipped card must pass used: false.
    /// </summary>
    private static Item Card(int id, InventoryItem type, Subcategory sub, int level = 1, bool used = true, int slot = 0, params (string Name, float Value)[] stats)
    {
        var card = new Item(type, id, [.. stats.Select(s => new CharacterStats { name = s.Name, value = s.Value })])
        {
            subcategory = sub,
            level = level,
            isUsed = used,
            slot = slot,
        };
        return card;
    }

    /// <summary>
    /// The defaults give an available circuit unlocked from level 1, so a test names just the
    /// property it varies.
    /// </summary>
    private static CircuitVO Circuit(int id, int type = 0, int available = 1, int unlock = 1, int laps = 4) =>
        new() { Id = id, Type = type, Available = available, UnlockLevel = unlock, LapNb = laps, Name = "C" + id, SceneName = "S" + id };

    /// <summary>
    /// The step follows from tutorial state and race count together: DONE gives 2 after one race
    /// but -1 after 23. The last row repeats the first with a stored tyre set-up, which must leave
    /// the step alone.
    /// </summary>
    public static TheoryData<string, TutorialState, int, int, int> Profiles => new()
    {
        // name, tutorial state, races competed, expected tutorial step, previous tyre-setup slot
        { "after the tutorial", TutorialState.DONE, 23, -1, 0 },
        { "the tutorial's endurance step", TutorialState.HQ_SELECT_ENDURANCE, 0, 1, 0 },
        { "the first race after the tutorial", TutorialState.DONE, 1, 2, 0 },
        { "a previous profile with tyre set-ups", TutorialState.DONE, 23, -1, 3 },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_race_profile_races_one_car_twice_selects_the_equipped_drivers_fits_the_upgrades_in_part_order_and_keeps_set_ups(string name, TutorialState state, int races, int step, int tyreSetup)
    {
        _ = name;
        var user = _world.WithUser(state);
        user.totalRaceCompeted = races;
        user.leaguePoints = 420;
        // Slots, ids and list positions disagree, so sorting by the wrong key shows up. Driver
        // 4012 and exhaust 3001 are both unequipped, yet the driver must still be listed and the
        // exhaust must be left out.
        _world.Users.Inventory =
        [
            Card(3003, InventoryItem.ENGINE, Subcategory.GEARBOX, slot: 2),
            Card(1014, InventoryItem.CAR, Subcategory.DEFAULT, level: 3, slot: 1),
            Card(4010, InventoryItem.DRIVER, Subcategory.DRIVER, level: 2, slot: 1),
            Card(4012, InventoryItem.DRIVER, Subcategory.DRIVER, used: false),
            Card(4011, InventoryItem.DRIVER, Subcategory.DRIVER, level: 4, slot: 2),
            Card(2001, InventoryItem.AERO, Subcategory.FRONT_SPOILER, slot: 1),
            Card(3001, InventoryItem.ENGINE, Subcategory.EXHAUST, used: false),
        ];
        var previous = new PlayerModel { Id = "p-1", OpponentId = "rival" };
        previous.SelectedTireSetups[0] = tyreSetup;
        previous.SelectedTires = [3, 4];

        var profile = RaceStartMenu.BuildRaceProfile(false, false, null, Circuit(8), null, _world.Users, previous);

        // The single equipped car card fills both places in the team, so its id and level appear
        // twice.
        Assert.Equal([(1014, 3), (1014, 3)], profile.Cars.Select(c => (c.CarId, c.Level)));
        Assert.Equal([1014, 1014], profile.SelectedCars);
        Assert.Equal([4010, 4012, 4011], profile.Drivers.Select(d => d.DriverId));
        Assert.Equal([4010, 4011], profile.SelectedDrivers);
        // The gearbox sits in slot 2 and the spoiler in slot 1, yet 3003 comes first, so neither
        // slot number nor card id decides this order.
        Assert.Equal([3003, 2001], profile.Upgrades.Select(u => u.CardId));
        Assert.Equal(step, profile.TutoStep);
        // The opponent id is carried over from the previous profile, while the league points come
        // from the user.
        Assert.Equal((GameMode.RACE, 8, "rival", 420), (profile.GameMode, profile.LastRaceId, profile.OpponentId, profile.LeaguePoints));
        // The previous tyres survive only together with a stored set-up: slot value 3 keeps [3,
        // 4], while slot value 0 falls back to [1, 1] although the previous profile held [3, 4]
        // there too.
        Assert.Equal(tyreSetup == 0 ? [1, 1] : [3, 4], profile.SelectedTires);
    }

    [Fact]
    public void A_daily_races_imposed_car_is_both_team_cars_at_its_level_whatever_is_equipped()
    {
        _world.WithUser();
        _world.Users.Inventory = [Card(1014, InventoryItem.CAR, Subcategory.DEFAULT, slot: 1), Card(4010, InventoryItem.DRIVER, Subcategory.DRIVER, slot: 1)];
        // The imposed card is itself not marked as used, so a lookup of equipped cards would miss
        // it and find 1014 instead.
        var forced = Card(1020, InventoryItem.CAR, Subcategory.DEFAULT, level: 5, used: false);

        var profile = RaceStartMenu.BuildRaceProfile(false, false, null, Circuit(8), forced, _world.Users, null);

        Assert.Equal([(1020, 5), (1020, 5)], profile.Cars.Select(c => (c.CarId, c.Level)));
    }

    [Theory]
    [InlineData(5, "SPRINT 5")]
    [InlineData(6, "ENDURANCE 6")]
    public void A_race_of_five_laps_is_a_sprint_and_one_of_six_an_endurance_race(int laps, string label) =>
        Assert.Equal(label, RaceStartMenu.LapLabel(Pitlane.Game.Race.Selection.RaceType.RACE, laps));

    /// <summary>
    /// Seconds are padded to two digits, so 125.25 becomes 2 minutes and 05.25. 59.99 must stay
    /// below the minute and not round up to 1:00.
    /// </summary>
    [Theory]
    [InlineData(95.5f, "1:35.50")]
    [InlineData(59.99f, "0:59.99")]
    [InlineData(125.25f, "2:05.25")]
    public void A_best_time_reads_minutes_and_seconds_with_two_decimals(float seconds, string text) =>
        Assert.Equal(text, RaceStartMenu.BestTimeText(seconds));

    [Fact]
    public void The_random_launches_draw_from_open_unlocked_circuits_of_their_mode_and_the_tutorial_sprint_takes_circuit_17()
    {
        // At player level 7, circuit 3 unlocks exactly and stays in, circuit 4 needs level 8 and
        // drops out, and circuit 6 is not available. Circuit 9, of type 2, must turn up in both
        // modes.
        CircuitVO[] circuits = [Circuit(17), Circuit(5, type: 1), Circuit(9, type: 2), Circuit(3, unlock: 7), Circuit(4, unlock: 8), Circuit(6, available: 0)];

        // The second argument must not be read as the circuit type wanted: here 1 yields types 0
        // and 2, and 0 yields types 1 and 2. The input starts with 17, so the expected lists also
        // show that the result is ordered by id.
        var sprint = ActivitiesService.LaunchCandidates(circuits, 1, 7, []);
        var endurance = ActivitiesService.LaunchCandidates(circuits, 0, 7, []);

        Assert.Equal([3, 9, 17], sprint.Select(c => c.Id));
        Assert.Equal([5, 9], endurance.Select(c => c.Id));
        Assert.Equal(17, ActivitiesService.PickSprintCircuit(sprint, (int)TutorialState.HQ_SELECT_ENDURANCE, new Random(1))?.Id);
        // The tutorial step has no fallback: when circuit 17 is not among the candidates the pick
        // is null, even though circuit 3 could be raced.
        Assert.Null(ActivitiesService.PickSprintCircuit([Circuit(3)], (int)TutorialState.HQ_SELECT_ENDURANCE, new Random(1)));
        Assert.Null(ActivitiesService.PickSprintCircuit([], (int)TutorialState.DONE, new Random(1)));
        // Fixed seeds make the 300 draws repeatable. The set must end up with all three ids, so a
        // candidate that the draw can never reach, such as the last one, fails the test.
        var drawn = Enumerable.Range(0, 300).Select(seed => ActivitiesService.PickSprintCircuit(sprint, (int)TutorialState.DONE, new Random(seed))!.Value.Id).ToHashSet();
        Assert.Equal([3, 9, 17], drawn.Order());
    }

    [Fact]
    public void With_sponsors_worth_10_per_point_and_50_objective_and_a_20_percent_developer_in_slot_1_a_sprint_brings_566()
    {
        _world.WithUser();
        // The stat names are written in different cases and must still be matched. The public
        // relation card carries a multiplier of 50 that must not count, or the rate per point
        // would rise above 12.
        _world.Users.Inventory =
        [
            Card(5001, InventoryItem.MARKETING, Subcategory.SPONSOR, slot: 2, stats: [("Dollars_per_race_point", 6.7f), ("Objective_income", 30f)]),
            Card(5002, InventoryItem.MARKETING, Subcategory.SPONSOR, slot: 3, stats: [("dollars_per_race_point", 4.2f), ("OBJECTIVE_INCOME", 20.9f)]),
            Card(5003, InventoryItem.MARKETING, Subcategory.BUSINESS_DEVELOPER, slot: 1, stats: [("DOLLARS_PER_RACE_POINT_MULTIPLIER", 20f)]),
            Card(5004, InventoryItem.MARKETING, Subcategory.PUBLIC_RELATION, slot: 2, stats: [("DOLLARS_PER_RACE_POINT_MULTIPLIER", 50f)]),
        ];
        var activities = ActivitiesService.Instance;
        // The maximum assumes the two cars finish first and second: 25 + 18 = 43 points in a
        // sprint and 50 + 36 = 86 in an endurance race. The 15 for third place stays out.
        activities.RacePointsPerPositionSprint = [25, 18, 15];
        activities.RacePointsPerPositionEndurance = [50, 36];

        var (sprint, endurance) = RaceChoicePanel.MaxCash(_world.Users, activities);

        // Fractions are dropped: 6.7 + 4.2 gives 10 per point and 30 + 20.9 gives 50 for the
        // objective. The developer's 20 percent lifts 10 to 12, so a sprint brings 12 * 43 + 50 =
        // 566. The objective income is added once and is not multiplied.
        Assert.Equal((566, 50 + (12 * 86)), (sprint, endurance));
        Assert.Equal("Up to 566 <sprite name=\"CASH\">", RaceChoicePanel.MaxCashText(sprint));
        Assert.Equal(string.Empty, RaceChoicePanel.MaxCashText(0));
    }

    /// <summary>
    /// Divisions count down to 1 within a league, so the step up from league 1 division 1 leads to
    /// league 2 division 5. The fill measures progress inside the current division: 500 points lie
    /// between 450 and 600, which is 50 / 150. With no next division, or in league 0, the target is
    /// 0, 0 and the gauge is full.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string, float> Gauges => new()
    {
        // league, division, points → next league, next division, text, fill
        { 1, 4, 75, 1, 3, "75/150", 0.5f },
        { 1, 1, 500, 2, 5, "500/600", 1f / 3f },
        { 4, 1, 4700, 0, 0, "4700", 1f },
        { 0, 0, 0, 0, 0, "0", 1f },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void The_league_gauge_climbs_to_the_next_division_and_is_full_past_the_last_league(int league, int division, int points, int nextLeague, int nextDivision, string text, float fill)
    {
        var leagues = LeagueUpService.Instance;
        leagues.divisionsPerLeague = [0, 4, 5, 6, 7];
        // There is one cut-off per division, 4 + 5 + 6 + 7 = 22 in all, lowest first. The two
        // tables have to agree, because league and division together select an entry here.
        leagues.FillCutOffs([0, 150, 300, 450, 600, 800, 1000, 1200, 1400, 1600, 1850, 2100, 2350, 2600, 2850, 3100, 3400, 3700, 4000, 4300, 4600, 4900]);

        var gauge = RaceChoicePanel.Gauge(leagues, league, division, points);

        Assert.Equal((nextLeague, nextDivision, text), (gauge.NextLeague, gauge.NextDivision, gauge.Text));
        Assert.Equal(fill, gauge.Fill, 3);
    }

    /// <summary>
    /// A cut-off belongs to the division it opens: 149 points are still division 1 and 150 are
    /// division 2. Points far beyond the last cut-off stay in division 22.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "+30")]
    [InlineData(149, 1, "+30")]
    [InlineData(150, 2, "+29")]
    [InlineData(420, 3, "+28")]
    [InlineData(99999, 22, "+9")]
    public void Cups_are_read_at_the_global_division_and_below_the_first_cut_off_at_the_first_entry(int points, int globalDivision, string text)
    {
        _world.WithUser().leaguePoints = points;
        var leagues = LeagueUpService.Instance;
        leagues.divisionsPerLeague = [0, 4, 5, 6, 7];
        leagues.FillCutOffs([0, 150, 300, 450, 600, 800, 1000, 1200, 1400, 1600, 1850, 2100, 2350, 2600, 2850, 3100, 3400, 3700, 4000, 4300, 4600, 4900]);
        List<int> win = [30, 29, 28, 27, 26, 25, 24, 23, 22, 21, 20, 19, 18, 17, 16, 15, 14, 13, 12, 11, 10, 9];

        // The -10 does not act as a points total here: the expected division follows the user's
        // leaguePoints. With 420 points that is division 3, and the cups come from the entry at
        // index 2, which is 28.
        Assert.Equal(globalDivision, leagues.GlobalDivision(-10));
        Assert.Equal(text, RaceChoicePanel.CupsText("RaceChoicePanel.WinCups", win, leagues.GlobalDivision(-10)));

        // Before the cut-offs are known every player is in division 0, which reads the first entry.
        leagues.CutOffPoints = [];
        Assert.Equal(0, leagues.GlobalDivision(-10));
        Assert.Equal("+30", RaceChoicePanel.CupsText("RaceChoicePanel.WinCups", win, 0));
    }

    /// <summary>
    /// A car that is not owned blocks the card unless the race is featured. Otherwise completed
    /// turns Launch into Collect, and collected then turns Collect into Collected.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true, DailyCardState.CarMissing)]
    [InlineData(false, false, false, false, DailyCardState.CarMissing)]
    [InlineData(true, false, false, false, DailyCardState.Launch)]
    [InlineData(true, true, false, false, DailyCardState.Collect)]
    [InlineData(true, true, true, false, DailyCardState.Collected)]
    [InlineData(false, false, false, false, DailyCardState.Launch, true)]
    [InlineData(false, true, false, false, DailyCardState.Collect, true)]
    public void A_daily_card_launches_leads_to_the_workshop_collects_or_rests(bool owned, bool completed, bool collected, bool _, DailyCardState state, bool featured = false) =>
        Assert.Equal(state, DailyRaceController.StateOf(new ChallengeRace { completed = completed, collected = collected, isFeatured = featured }, owned));

    /// <summary>
    /// League points stop at zero while the temporary total keeps the full subtraction: 3 points
    /// with a loss of 10 leave 0 and -7, and only the 3 really taken are remembered. Daily and
    /// seasonal races take nothing, even when a server stake is given.
    /// </summary>
    [Theory]
    [InlineData(RaceMode.Sprint, 3, -10, 0, -7, 3)]
    [InlineData(RaceMode.Endurance, 420, -7, 413, 413, 7)]
    [InlineData(RaceMode.DailyNormal, 3, -10, 3, 0, 0)]
    [InlineData(RaceMode.Seasonal, 420, -7, 420, 0, 0)]
    // The backend's stake, when its opponents reply gave one, is what shows, whatever the table says.
    [InlineData(RaceMode.Sprint, 420, -10, 413, 413, 7, 7)]
    [InlineData(RaceMode.Endurance, 3, -10, 0, 0, 3, 3)]
    [InlineData(RaceMode.Sprint, 420, -10, 420, 420, 0, 0)]
    [InlineData(RaceMode.Seasonal, 420, -10, 420, 0, 0, 7)]
    public void A_normal_race_takes_its_stake_in_advance_and_the_result_gives_back_exactly_what_was_taken(RaceMode mode, int points, int loss, int after, int temp, int taken, int? serverStake = null)
    {
        var user = _world.WithUser();
        user.leaguePoints = points;
        ActivitiesService.Instance.CupsLosePerDivision = [loss];
        // Without cut-offs the player is in division 0, which reads the first entry, so the single
        // loss above applies whatever the points are.
        LeagueUpService.Instance.CutOffPoints = [];

        Assert.Equal(taken, VersusScreen.PreApplyLoss(mode, serverStake));
        Assert.Equal((after, temp), (user.LeaguePoints, user.TempLeaguePoints));

        Assert.Equal(taken, SceneTransitionController.Instance.GiveBackLeagueLoss());
        Assert.Equal(points, user.LeaguePoints);
        // The first call uses up the remembered amount. A second one must return 0 and leave the
        // points alone, or a result handled twice would hand out cups.
        Assert.Equal(0, SceneTransitionController.Instance.GiveBackLeagueLoss());
        Assert.Equal(points, user.LeaguePoints);
    }

    [Theory]
    // cancelled before the reply, after it (during the reveal); opponents revealed, races called off
    [InlineData(false, false, 1, 0)]
    [InlineData(true, false, 0, 1)]
    [InlineData(false, true, 1, 1)]
    public void A_cancelled_search_ignores_the_late_opponents_reply_loads_nothing_and_calls_its_race_off(bool cancel, bool cancelAfterReply, int reveals, int released)
    {
        _world.WithUser().username = "Me";
        _world.Users.Inventory = [Card(1014, InventoryItem.CAR, Subcategory.DEFAULT, slot: 1), Card(4010, InventoryItem.DRIVER, Subcategory.DRIVER, slot: 1)];
        var app = new SceneObject("app").AddComponent<ApplicationManager>();
        app.RaceModel = new RaceModel();
        app.PlayerModel = new PlayerModel { Id = "p-1" };
        // The race key in this reply is what a later ReleaseRace must send back. Other requests
        // get a plain success.
        _world.Server.Answer = request => request.Attributes.GetString(ScriptRequest.ServiceIdKey) == "GetFakeOpponent"
            ? FakeServer.Ok(new JsonObject { ["OpponentData"] = new JsonArray(new JsonObject { ["playerId"] = "rival", ["name"] = "<b>Rival</b>", ["league"] = 2 }), ["RivalId"] = "rival", ["RaceKey"] = "k-1", ["LeagueStake"] = 7 })
            : FakeServer.Ok();
        var found = 0;
        _world.Events.AddListener<OnOpponentsFound>(_ => found++);
        var menu = new SceneObject("menu").AddComponent<RaceStartMenu>();
        menu.raceData = Circuit(8);

        menu.PreLaunch(RaceStartMenu.StartType.race, null);
        Assert.True(menu.Searching);
        if (cancel)
        {
            menu.CancelSearch();
        }

        // The reply is held until this call, so the first cancel falls between request and reply
        // and the second falls after the opponents are known.
        _world.Server.DeliverReplies();
        if (cancelAfterReply)
        {
            menu.CancelSearch();
        }

        Assert.Equal(reveals, found);
        Assert.False(menu.Loading);
        Assert.Equal(1, _world.Server.Count("GetFakeOpponent"));
        // A search cancelled before the reply still has to release its race, because the key
        // arrives only with the late reply. Releasing also clears the key from the race model.
        var release = _world.Server.Sent.Where(r => r.Attributes.GetString(ScriptRequest.ServiceIdKey) == "ReleaseRace").ToList();
        Assert.Equal(released, release.Count);
        Assert.All(release, r => Assert.Equal("k-1", r.Attributes.GetString("raceKey")));
        Assert.Equal(released == 0 ? "k-1" : null, app.RaceModel.RaceKey);
    }

    [Fact]
    public void A_practice_start_has_no_rival_to_reveal_and_goes_straight_to_the_circuit()
    {
        _world.WithUser();
        _world.Users.Inventory = [Card(1014, InventoryItem.CAR, Subcategory.DEFAULT, slot: 1), Card(4010, InventoryItem.DRIVER, Subcategory.DRIVER, slot: 1)];
        var app = new SceneObject("app").AddComponent<ApplicationManager>();
        app.RaceModel = new RaceModel();
        var searches = 0;
        _world.Events.AddListener<OnSearchingOpponents>(_ => searches++);
        var launched = 0;
        _world.Events.AddListener<OnRaceLaunched>(_ => launched++);
        var menu = new SceneObject("menu").AddComponent<RaceStartMenu>();
        menu.raceData = Circuit(8);

        menu.PreLaunch(RaceStartMenu.StartType.practice, null);

        // A practice start is already loading when PreLaunch returns, whereas a race start would
        // still be searching.
        Assert.Equal((0, 1, true, false), (searches, launched, menu.Loading, menu.Searching));
        Assert.Equal(GameMode.FREEPRACTICE, app.PlayerModel.GameMode);
        Assert.Empty(_world.Server.Sent);
        Assert.Equal(8, SceneTransitionController.Instance.RaceID);
    }

    [Fact]
    public void A_launch_without_an_equipped_car_is_refused_with_its_reason_and_sends_nothing()
    {
        _world.WithUser();
        _world.Users.Inventory = [Card(4010, InventoryItem.DRIVER, Subcategory.DRIVER, slot: 1)];
        var menu = new SceneObject("menu").AddComponent<RaceStartMenu>();
        string? refused = null;
        // The handler is attached before PreLaunch because the refusal is raised during that call.
        menu.LaunchRefused += reason => refused = reason;

        menu.PreLaunch(RaceStartMenu.StartType.race, null);

        Assert.Equal(RaceStartMenu.NeedTeamText, refused);
        // A refused launch must also leave the menu hidden, so a check that comes after showing it
        // would fail here.
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Empty(_world.Server.Sent);
    }
}
