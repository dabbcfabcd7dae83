/*
 * Drives the day's activities end to end: ActivitiesService takes in a JSON record, and launches,
 * claims, save data and screens are then checked against what it holds. Each test starts with a
 * fresh BackendWorld, which the constructor fills with a catalogue and a user and Dispose tears
 * down. Everything under test is reached through shared instances such as
 * ActivitiesService.Instance, so tests arrange state there first and then act. Most load a Record
 * or assign dailyChallenges directly, call the service or a UI component built in code, and read
 * the result back from the service, the user or the labels.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The day's activities, the challenge progress in the save, the played-races file and the special race being run.</summary>
[Collection(BackendCollection.Name)]
public sealed class ActivitiesTests : IDisposable
{
    // Tuesday 3 March 2026, 05:00 UTC: a game day; its week began on Monday 2 March at 05:00.
    private const double Tuesday = 1772514000000;
    /// <summary>
    /// Thursday 5 March falls in the game week that began on Monday 2 March, while NextTuesday, 10
    /// March, falls in the following one. The save tests rest on that difference.
    /// </summary>
    private const double Thursday = Tuesday + (2 * 86400000d);
    private const double NextTuesday = Tuesday + (7 * 86400000d);

    private readonly BackendWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, and the _world field is initialised before
    /// this body runs, so no case inherits another's user or catalogue.
    /// </summary>
    public ActivitiesTests() => _world.WithCatalogue().WithUser();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A property, so the instance is looked up at each use and not held from before the world was
    /// set up.
    /// </summary>
    private static ActivitiesService Service => ActivitiesService.Instance;

    /// <summary>
    /// Builds one day's record as the server would send it. The three daily challenges differ on
    /// purpose: D1 has a win detail and no featured key, D2 has featured 1 and no win detail, and
    /// D3 has no car or win condition and featured 2, so the defaults for absent keys show up after
    /// loading.
    /// </summary>
    private static JsonObject Record(double date, bool weekly = true, params int[] daily) => new JsonObject()
    {
        ["Date"] = date,
        ["dailyRaces"] = new JsonArray([.. daily.Select(d => (JsonNode)d)]),
        ["practice"] = new JsonArray(2, 3),
        ["dailyChallenges"] = new JsonArray(
            new JsonObject { ["ID"] = "D1", ["circuit"] = 22, ["car_restriction"] = 1014, ["cashReward"] = 1500, ["win_condition"] = "place_2", ["win_detail"] = 4 },
            new JsonObject { ["ID"] = "D2", ["circuit"] = 17, ["car_restriction"] = 1014, ["cashReward"] = 3, ["win_condition"] = "pole", ["featured"] = 1 },
            new JsonObject { ["ID"] = "D3", ["circuit"] = 8, ["cashReward"] = 900, ["featured"] = 2 }),
        ["weeklyChallenges"] = new JsonArray(new JsonObject { ["ID"] = "W1", ["circuit"] = 8, ["cashReward"] = 10000 }),
    }.Also(r =>
    {
        // Without weekly the two keys are absent, not empty lists, which is the case where the
        // service must keep what it had. The weeklyChallenges entry is there either way.
        if (weekly)
        {
            r["weeklySprintRaces"] = new JsonArray(2, 3);
            r["weeklyEnduRaces"] = new JsonArray(1, 4);
        }
    });

    [Fact]
    public void A_record_is_applied_once_per_date_and_one_without_weekly_lists_keeps_the_previous_ones()
    {
        // Counts how often a load really takes effect, since a skipped record raises no
        // OnActivitiesLoadFinished.
        var applied = 0;
        _world.Events.AddListener<OnActivitiesLoadFinished>(_ => applied++);

        Service.LoadActivities(Record(Tuesday, true, 5, 9));
        Service.dailyChallenges[0].completed = true;
        // Same date, different list: the count stays at 1, the list stays 5 and 9, and the
        // completed flag survives because the challenges are not rebuilt.
        Service.LoadActivities(Record(Tuesday, true, 7));
        Assert.Equal((1, true), (applied, Service.dailyChallenges[0].completed));
        Assert.Equal([5, 9], Service.activeDailyRaces!);

        // A new date is applied in full. The daily challenges are rebuilt, so the flag set on
        // Tuesday is gone, while the missing weekly lists leave the earlier ones in place.
        Service.LoadActivities(Record(Thursday, false, 7));
        Assert.Equal(2, applied);
        Assert.Equal([7], Service.activeDailyRaces!);
        Assert.Equal([2, 3], Service.weeklySprintRaces!);
        Assert.Equal([1, 4], Service.weeklyEnduranceRaces!);
        Assert.False(Service.dailyChallenges[0].completed);
        // Shows how the raw fields are read: "place_2" gives PLACE_2, whereas both "pole" and an
        // absent condition give BEAT_OPP. Featured 1 counts as featured but 2 does not, and an
        // absent car restriction becomes -1.
        Assert.Equal(
            [(ChallengeWinCon.PLACE_2, 4, false, 1014), (ChallengeWinCon.BEAT_OPP, 0, true, 1014), (ChallengeWinCon.BEAT_OPP, 0, false, -1)],
            Service.dailyChallenges.Select(c => (c.winCon, c.winDetail, c.isFeatured, c.carRestriction)));
    }

    public static TheoryData<string, double, double, bool, bool> Saves => new()
    {
        // saved on, loaded on → daily flags back, weekly flags back
        { "the same day", Tuesday, Tuesday, true, true },
        { "later the same week", Tuesday, Thursday, false, true },
        { "the next week", Tuesday, NextTuesday, false, false },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Saved_daily_progress_comes_back_the_same_day_and_weekly_progress_the_same_game_week(string name, double savedOn, double loadedOn, bool daily, bool weekly)
    {
        _ = name;
        Service.LoadActivities(Record(savedOn));
        // Only the second daily race is marked, so the later check that the first is still
        // unmarked proves that flags return to their own race and are not spread over the list.
        Service.dailyChallenges[1].completed = true;
        Service.dailyChallenges[1].collected = true;
        Service.weeklyChallenges[0].completed = true;
        var saved = Service.GetChallengeSaveData()!;

        // The service is still the same instance and applies a date once. Without this reset the
        // "same day" case would skip the second record and merely read back flags still in memory.
        Service.generationDate = 0;
        // Going through text gives the service a newly parsed object, as a stored save would. It
        // is loaded before the record, so the service has to hold the progress until the record's
        // date shows whether it still applies.
        Service.LoadChallengeSaveData(JsonNode.Parse(saved.ToJsonString())!.AsObject());
        Service.LoadActivities(Record(loadedOn));

        Assert.Equal((daily, daily, false), (Service.dailyChallenges[1].completed, Service.dailyChallenges[1].collected, Service.dailyChallenges[0].completed));
        Assert.Equal(weekly, Service.weeklyChallenges[0].completed);
    }

    [Fact]
    public void No_daily_races_means_no_save_data()
    {
        // An empty list is enough to get null, so callers of GetChallengeSaveData must allow for
        // it.
        Service.dailyChallenges = [];
        Assert.Null(Service.GetChallengeSaveData());
    }

    [Fact]
    public void The_played_races_file_grows_with_each_days_list_and_a_mark_keeps_what_another_writer_stored()
    {
        Service.LoadActivities(Record(Tuesday, true, 5, 9));
        // Loading the record listed race 5 as not played. Marking succeeds because the race is
        // already in the file.
        Assert.False(Service.RacePlayed(5));
        Assert.True(Service.MarkRaceAsPlayed(5));

        // Another screen wrote the file in between: its flag survives the next mark.
        var file = ActivitiesService.ReadPlayedFile();
        file[9] = true;
        Tools.SaveDataToJsonFile(new JsonObject(file.Select(p => KeyValuePair.Create(p.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), (JsonNode?)p.Value))), ActivitiesService.RacePlayedFile);
        // Race 12 is on no list loaded so far, so marking it returns false and adds nothing; it
        // enters the file only with Thursday's record below.
        Assert.False(Service.MarkRaceAsPlayed(12));

        Service.LoadActivities(Record(Thursday, true, 12, 5));
        // Thursday's list adds 12 as unplayed and leaves the existing 5 at true, so a race that
        // returns on a later day keeps its mark. The sort keeps the check independent of
        // dictionary order.
        Assert.Equal([(5, true), (9, true), (12, false)], ActivitiesService.ReadPlayedFile().OrderBy(p => p.Key).Select(p => (p.Key, p.Value)));
        // Race 9 is not on Thursday's list but still counts as played: the file only grows.
        Assert.True(Service.RacePlayed(9));
    }

    [Fact]
    public void The_special_race_is_none_before_any_special_launch_then_the_daily_or_the_weekly_one_launched()
    {
        // Supplies just the circuits of D1 (22) and of W1 and D3 (8). D3's circuit therefore
        // exists, so its refusal further down is not for want of a circuit.
        Service.Circuits = () => new Dictionary<int, CircuitVO> { [22] = new() { Id = 22, SceneName = "Yas_Marina", LapNb = 4 }, [8] = new() { Id = 8, SceneName = "Silverstone", LapNb = 8 } };
        Service.LoadActivities(Record(Tuesday));
        _world.Users.Inventory = [];
        var menu = new SceneObject("menu").AddComponent<RaceStartMenu>();
        Assert.Null(Service.GetCurentDailyRace());

        Assert.True(Service.LaunchDailyRace(menu, 0));
        // The inventory is empty, yet the launch goes ahead with car 1014 as the menu's forced
        // car. A missing car would read as 0 and fail the comparison instead of throwing.
        Assert.Equal(("D1", 22, 1014), (Service.GetCurentDailyRace()!.ID, SceneTransitionController.Instance.CircuitID, menu.forcedCar?.id ?? 0));

        Assert.True(Service.LaunchSeasonRace(menu));
        Assert.Equal(("W1", 8), (Service.GetCurentDailyRace()!.ID, SceneTransitionController.Instance.CircuitID));

        // A daily race whose car the catalogue lacks, or an index past the list, is refused and changes nothing.
        var refusals = new List<string>();
        // Subscribed only after the two good launches, so the count of 2 belongs to the refused
        // ones alone: index 2 is D3 with car restriction -1, and index 7 is past a list of three.
        menu.LaunchRefused += refusals.Add;
        Assert.False(Service.LaunchDailyRace(menu, 2));
        Assert.False(Service.LaunchDailyRace(menu, 7));
        Assert.Equal(2, refusals.Count);
        Assert.Equal("W1", Service.GetCurentDailyRace()!.ID);
    }

    [Theory]
    [InlineData(0, false, RaceMode.DailyNormal)]
    [InlineData(1, true, RaceMode.DailyFeatured)]
    [InlineData(4, false, RaceMode.DailyNormal)]
    public void A_daily_launch_is_featured_exactly_when_its_race_is(int index, bool featured, RaceMode mode)
    {
        // Five races with only index 1 featured, so index 4 shows that the mode follows the race's
        // own flag and not its position.
        Service.dailyChallenges = [.. Enumerable.Range(0, 5).Select(i => new ChallengeRace { ID = "D" + i, isFeatured = i == 1 })];
        Assert.Equal(featured, Service.dailyChallenges[index].isFeatured);
        var play = new SceneObject("play").AddComponent<PlayButton>();

        play.LaunchDailyRace(index);

        Assert.Equal((mode, index), (SceneTransitionController.Instance.lastRaceMode, play.dailyIndex));
    }

    [Fact]
    public void A_refused_launch_leaves_the_play_button_free_for_another()
    {
        _world.Users.Inventory = [];
        var menu = new SceneObject("menu").AddComponent<RaceStartMenu>();
        menu.m_raceButton = new SceneObject("race button");
        var play = new SceneObject("play").AddComponent<PlayButton>();
        play.m_raceStartMenu = menu;
        // With no delay, the three frames run below are enough for the pending launch to reach its
        // refusal.
        play.LaunchDelay = 0f;
        Service.Circuits = () => new Dictionary<int, CircuitVO> { [17] = new() { Id = 17, Available = 1, UnlockLevel = 1, SceneName = "Bahrain_International" } };

        Assert.True(play.Launch(RaceMode.Sprint, -1));
        // The second press comes while the first is still pending, so it is turned away. Once the
        // refusal has cleared pressed, the same call is accepted again.
        Assert.False(play.Launch(RaceMode.Sprint, -1));
        _world.Engine.Host.RunFrames(3);

        Assert.False(play.pressed);
        Assert.True(play.Launch(RaceMode.Sprint, -1));
    }

    [Fact]
    public void While_the_activities_fail_the_race_choice_says_so_over_a_lifted_fader_and_asks_again_after_growing_pauses()
    {
        var failing = true;
        // The answer reads failing at each request, so flipping that variable later changes the
        // outcome without replacing the server.
        _world.Server.Answer = request => request.EventKey == "ActivitiesService"
            ? (failing ? FakeServer.Failure("timeout") : FakeServer.Ok(Record(Tuesday, true, 5)))
            : FakeServer.Ok();
        var root = new SceneObject("choice");
        // The root stays inactive while the panel is put together, so that m_waiting is in place
        // before the panel comes alive.
        root.SetActive(false);
        var panel = root.AddComponent<RaceChoicePanel>();
        panel.m_waiting = new SceneObject("waiting", root.Transform);
        panel.m_waiting.SetActive(false);
        var host = _world.Engine.Host;
        // Advances time in steps of 0.1 s and hands over waiting replies before each frame, so a
        // reply is seen by the frame that follows it.
        void Seconds(float seconds)
        {
            for (var t = 0f; t < seconds; t += 0.1f)
            {
                _world.Server.DeliverReplies();
                host.RunFrame(0.1);
            }
        }

        root.SetActive(true);
        Seconds(1f);
        Assert.True(panel.m_waiting.ActiveSelf);
        Assert.False(FaderManager.Instance.m_fader!.RaycastTarget);
        Seconds(6.5f);
        // After about 7.5 s the first request and two repeats have gone out. The third pause is
        // longer and ends within the next 9 s, which brings the total to four, the last one
        // answered with the record.
        Assert.Equal(3, _world.Server.Sent.Count(r => r.EventKey == "ActivitiesService"));

        failing = false;
        Seconds(9f);
        Assert.True(Service.Loaded);
        Assert.False(panel.m_waiting.ActiveSelf);
        Assert.Equal(4, _world.Server.Sent.Count(r => r.EventKey == "ActivitiesService"));
    }

    // The copies land on one card of the car: a car new to the player is acquired once, an owned one gets them all.
    [Theory]
    [InlineData(0, new[] { 1014 }, 3)]
    [InlineData(2, new int[0], 5)]
    public void A_featured_claim_credits_its_copies_to_one_card_of_the_car_once_and_asks_for_a_save(int owned, int[] acquiredIds, int copies)
    {
        if (owned > 0)
        {
            // The owned case starts with one card holding 2 copies, so the reward of 3 must make
            // 5; a new car must end at 3.
            var car = Pitlane.Game.Cards.DatabaseService.Instance.GetItemFromDB(1014)!;
            car.count = owned;
            _world.Users.Inventory = [car];
        }

        // Registered before the claims, so that the user service is listening when they raise
        // their events.
        _world.Users.RegisterUserServiceEvents();
        Service.dailyChallenges = [new ChallengeRace { ID = "F", carRestriction = 1014, cashReward = 3, isFeatured = true, completed = true }];
        var acquired = new List<int>();
        _world.Events.AddListener<OnCardAcquired>(e => acquired.Add(e.Item.id));
        var card = new SceneObject("card").AddComponent<DailyRaceController>();
        card.dailyRaceIndex = 0;

        card.ClaimReward();
        // A second claim must change nothing. If it paid again the counts would be 6 and 8.
        card.ClaimReward();

        // A new car is announced once although three copies arrive, and an owned one is not
        // announced at all.
        Assert.Equal(acquiredIds, acquired);
        Assert.Equal(copies, Assert.Single(_world.Users.Inventory!, c => c.id == 1014).count);
        Assert.True(Service.dailyChallenges[0].collected);
        Assert.True(_world.Users.requestUserSave);
    }

    // A finished race waiting for its reward: the objective line says what the button is for,
    // instead of the button's own word; once collected the objective comes back.
    [Fact]
    public void A_finished_daily_race_says_its_objective_is_met_above_its_collect_button()
    {
        var race = new ChallengeRace { ID = "F", carRestriction = 1014, cashReward = 3, isFeatured = true, completed = true, winDetail = 3 };
        Service.dailyChallenges = [race];
        var card = DailyCard();

        card.SetRace(0);
        // Both texts are copied before the click, because the click collects the reward and
        // rewrites the objective line.
        var waiting = (Objective: card.m_objective!.Text, Button: card.m_buttonText!.Text);
        card.m_button!.OnClick.Invoke();

        Assert.Equal(Engine.Localisation.Localiser.Current.GetUpper("Generic.COLLECT"), waiting.Button);
        Assert.NotEqual(waiting.Button, waiting.Objective);
        Assert.Equal(VersusScreen.ObjectiveText(race), card.m_objective.Text);
    }

    // A featured race rewards the blueprints of its car and needs no car of its own: its card showed
    // the owned tick and the missing mark at once, one over the other, on the blueprint.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_daily_races_car_marks_show_only_for_a_race_that_needs_its_car(bool featured, bool owned, bool missing)
    {
        Service.dailyChallenges = [new ChallengeRace { ID = "F", carRestriction = 1014, categoryRestriction = -1, cashReward = 3, isFeatured = featured, winDetail = 3 }];
        // The owned argument is both the input here and the expected state of the tick below. In
        // the featured case the car is not owned either, so the missing mark staying off is due to
        // the race being featured.
        _world.Users.User!.purchasedCars = owned ? [1014] : [];

        var card = DailyCard();
        card.m_carPossessed = Engine.Ui.UiFactory.Element(card, "Owned").SceneObject;
        card.m_carNotPossessed = Engine.Ui.UiFactory.Element(card, "Missing").SceneObject;

        card.SetRace(0);

        Assert.Equal((owned, missing), (card.m_carPossessed.ActiveSelf, card.m_carNotPossessed.ActiveSelf));
    }

    // The popup of a daily race whose car the player lacks named the car over an empty frame.
    [Fact]
    public void A_daily_race_without_its_car_shows_that_car_in_the_popup_that_sends_the_player_to_the_car_shop()
    {
        using var texts = new Foundation.ShippedTexts("en");
        Service.dailyChallenges = [new ChallengeRace { ID = "D", carRestriction = 1014, categoryRestriction = -1, cashReward = 1500, winDetail = 3 }];
        var card = DailyCard();

        card.OpenNoCarPopup(0);

        // Inactive popups are searched too and then filtered out, and Single fails if more than
        // one popup with a main text is open.
        var popup = Hq.Shell.PopupController.Instance!.SceneObject.GetComponentsInChildren<Hq.Shell.PopupInfo>(includeInactive: true)
            .Single(p => p.SceneObject.ActiveInHierarchy && p.MainText is not null);
        var car = DatabaseService.Instance.GetItemFromDB(1014)!;
        Assert.Contains(car.DisplayName, popup.MainText!.Text, StringComparison.Ordinal);
        // Until the car's capture comes its card picture stands in (a headless run takes none).
        Assert.Same(Engine.Art.SpriteRegistry.Current.Get(CarPictureService.SideView(car.id)), popup.MainImage?.Sprite);
    }

    /// <summary>A daily race card with its objective line and its button, on a canvas of its own.</summary>
    private static DailyRaceController DailyCard()
    {
        var canvas = Engine.Ui.UiFactory.Canvas("c");
        var card = Engine.Ui.UiFactory.Element(canvas, "card").SceneObject.AddComponent<DailyRaceController>();
        card.m_objective = Engine.Ui.UiFactory.Label(card, "Objective", string.Empty);
        card.m_button = Engine.Ui.UiFactory.Button(card, "Button", string.Empty, Engine.Rendering.Color.White);
        // Takes the label the button made for itself, so tests read the word actually drawn on the
        // button.
        card.m_buttonText = card.m_button.SceneObject.GetComponentInChildren<Engine.Ui.Label>(includeInactive: true)!;
        return card;
    }

    // One column of buttons read "Race", "Car shop", "Collected" beside "COLLECT": every state's word
    // is written in capitals, as the game's other buttons are.
    [Theory]
    [InlineData("en", true, false, false, "RACE")]
    [InlineData("en", true, true, false, "COLLECT")]
    [InlineData("en", true, true, true, "COLLECTED")]
    [InlineData("en", false, false, false, "CAR SHOP")]
    [InlineData("fr", true, true, true, "RÉCUPÉRÉ")]
    [InlineData("fr", false, false, false, "CONCESSION")]
    public void A_daily_races_button_names_its_state_in_capitals(string language, bool featured, bool completed, bool collected, string word)
    {
        using var texts = new Foundation.ShippedTexts(language);
        // The "CAR SHOP" rows depend on the player not owning car 1014; the featured rows offer
        // the race regardless.
        Service.dailyChallenges = [new ChallengeRace { ID = "F", carRestriction = 1014, cashReward = 3, isFeatured = featured, completed = completed, collected = collected, winDetail = 3 }];
        var card = DailyCard();

        card.SetRace(0);

        Assert.Equal(word, card.m_buttonText!.Text);
    }
}

internal static class JsonObjectExtensions
{
    /// <summary>
    /// Changes the given object in place and returns that same object, which lets Record stay a
    /// single expression.
    /// </summary>
    public static JsonObject Also(this JsonObject record, Action<JsonObject> change)
    {
        change(record);
        return record;
    }
}
