/*
 * Checks the reset times, the reroll price, and how the quest and race pass services take in
 * replies, gather progress and ask again. A fake server records each request in Sent, and its
 * replies reach the services when a test calls DeliverReplies. Card events travel over the event
 * bus into the quest service, which adds them up per objective and sends them as AddProgress
 * requests on FlushPendingProgress. Time is driven by the tests: BackendScheduler.Tick moves the
 * retry waits on, and the reset, price and season checks take the current time as an argument.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Progression;

/// <summary>The quest and race pass services read the backend's replies and count down to its resets.</summary>
[Collection(BackendCollection.Name)]
public sealed class QuestAndPassClientTests : IDisposable
{
    /// <summary>
    /// The request counts in these tests are exact, so each case relies on a world of its own,
    /// which xUnit's new instance per case provides.
    /// </summary>
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// AdjustToUniversal keeps a time ending in Z in UTC. Without it Parse would convert to the
    /// machine's local time, and the expected resets would shift with its time zone.
    /// </summary>
    private static DateTime Utc(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);

    [Theory]
    // Before 05:00 the day's reset is still ahead; from 05:00 on it is tomorrow's.
    [InlineData("2026-03-04T03:00:00Z", "2026-03-04T05:00:00Z", "2026-03-09T05:00:00Z")]
    [InlineData("2026-03-04T05:00:00Z", "2026-03-05T05:00:00Z", "2026-03-09T05:00:00Z")]
    [InlineData("2026-03-09T04:59:00Z", "2026-03-09T05:00:00Z", "2026-03-09T05:00:00Z")]
    [InlineData("2026-03-09T05:00:00Z", "2026-03-10T05:00:00Z", "2026-03-16T05:00:00Z")]
    [InlineData("2026-03-08T23:30:00Z", "2026-03-09T05:00:00Z", "2026-03-09T05:00:00Z")]
    public void Countdowns_run_to_the_first_05_00_after_now(string now, string daily, string weekly)
    {
        // 9 March 2026 is a Monday, the day of the weekly reset. One minute before 05:00 that day
        // both countdowns end at the same moment; at 05:00 sharp the reset counts as passed, so
        // they move to 10 and 16 March.
        Assert.Equal(Utc(daily), GameResets.NextDaily(Utc(now)));
        Assert.Equal(Utc(weekly), GameResets.NextWeekly(Utc(now)));
    }

    /// <summary>
    /// Days are counted from 05:00, not midnight. 3 March 04:00 still belongs to the game day of
    /// the 2nd, two before the 4th, so the reroll is free. 3 March 23:00 is only one game day
    /// before and costs 15. In the last row both times fall in the game day of the 3rd.
    /// </summary>
    [Theory]
    [InlineData("2026-03-02T12:00:00Z", "2026-03-04T12:00:00Z", 0)]
    [InlineData("2026-03-03T04:00:00Z", "2026-03-04T12:00:00Z", 0)]
    [InlineData("2026-03-03T23:00:00Z", "2026-03-04T12:00:00Z", 15)]
    [InlineData("2026-03-04T06:00:00Z", "2026-03-04T12:00:00Z", 15)]
    [InlineData("2026-03-03T06:00:00Z", "2026-03-04T04:00:00Z", 15)]
    public void A_reroll_is_free_again_from_the_second_game_day_after_the_last_free_one(string lastFree, string now, int price) =>
        Assert.Equal(price, QuestsService.RerollPrice(Utc(lastFree), Utc(now)));

    /// <summary>
    /// Builds a complete, unclaimed quest; Daily travels as 1 or 0, not as a boolean. The keys mix
    /// upper and lower case, and JsonObject tells them apart by default, so their spelling has to
    /// match what the reader asks for.
    /// </summary>
    private static JsonObject QuestRecord(string id, bool daily, int progress, int count) => new()
    {
        ["id"] = id, ["objective"] = "FINISH_RACE", ["ObjectiveCount"] = count, ["condition"] = "", ["keyCondition"] = "", ["Level"] = 1,
        ["reward"] = "CASH", ["rewardId"] = "", ["RewardCount"] = 100, ["QuestPoints"] = 10, ["Weight"] = 1, ["League"] = 0,
        ["title"] = "Quest.Title.FinishRaces", ["progress"] = progress, ["rewardClaimed"] = false, ["Daily"] = daily ? 1 : 0,
    };

    [Fact]
    public void A_quest_record_missing_a_member_is_skipped_and_the_others_are_kept()
    {
        _world.WithUser();
        var broken = QuestRecord("QD2-2", true, 0, 3);
        broken.Remove("RewardCount");
        var reply = new JsonObject
        {
            ["allQuests"] = new JsonArray(QuestRecord("QD1-1", true, 7, 3), broken, QuestRecord("QW1-3", false, 0, 5)),
            ["rewardCycle"] = new JsonArray("BRONZE", "GOLD"),
            ["pointsToBooster"] = new JsonArray(new JsonObject { ["type"] = "BRONZE", ["value"] = 100 }, new JsonObject { ["type"] = "GOLD", ["value"] = 200 }),
        };

        QuestsService.Instance.Read(reply);

        Assert.Equal(["QD1-1", "QW1-3"], QuestsService.Instance.allQuestsWeighted.Select(q => q.ID));
        // QD1-1 stands at 7 of 3 and is unclaimed: progress beyond the target still counts as
        // finished.
        Assert.True(QuestsService.Instance.IsCollectable());
        // The cycle gives the order and pointsToBooster the cost, so the first booster due is
        // BRONZE at 100 points.
        Assert.Equal(("BRONZE", 100), QuestsService.Instance.NextBooster());
        // The skipped record has to leave a trace in the log, or a malformed reply would pass
        // unnoticed.
        Assert.True(_world.Log.Has("lacks a required member"));
    }

    [Fact]
    public void Card_events_advance_collect_and_upgrade_quests_by_rarity_and_building_gathered_into_one_request_an_objective()
    {
        _world.WithUser().tutoState = (int)Pitlane.Game.Player.TutorialState.DONE;
        var quests = QuestsService.Instance;
        // Registered at each headquarters load: never counted twice.
        quests.RegisterEvents();
        quests.RegisterEvents();
        static Pitlane.Game.Cards.Item Card(Pitlane.Game.Cards.InventoryItem type, int id, Pitlane.Game.Cards.CardRarity rarity) => new(type, id, []) { cardRarity = rarity };
        var bus = Pitlane.Game.Foundation.EventService.Instance!;

        bus.TriggerEvent(new Pitlane.Game.Foundation.OnCardAcquired(Card(Pitlane.Game.Cards.InventoryItem.DRIVER, 4010, Pitlane.Game.Cards.CardRarity.EPIC), false));
        bus.TriggerEvent(new Pitlane.Game.Foundation.OnCardAdded(Card(Pitlane.Game.Cards.InventoryItem.ENGINE, 3001, Pitlane.Game.Cards.CardRarity.RARE), 3));
        bus.TriggerEvent(new Pitlane.Game.Foundation.OnCardAcquired(Card(Pitlane.Game.Cards.InventoryItem.CAR, 1014, Pitlane.Game.Cards.CardRarity.EPIC), false));
        bus.TriggerEvent(new Pitlane.Game.Foundation.OnCardUpgraded(Card(Pitlane.Game.Cards.InventoryItem.ENGINE, 3001, Pitlane.Game.Cards.CardRarity.RARE)));
        bus.TriggerEvent(new Pitlane.Game.Foundation.OnCardUpgraded(Card(Pitlane.Game.Cards.InventoryItem.RESEARCH, 9001, Pitlane.Game.Cards.CardRarity.COMMON)));
        bus.TriggerEvent(new Pitlane.Game.Foundation.OnCardUpgraded(Card(Pitlane.Game.Cards.InventoryItem.CAR, 1014, Pitlane.Game.Cards.CardRarity.EPIC)));
        // Events only add to the pending totals; no request may leave before the flush.
        Assert.DoesNotContain(_world.Server.Sent, r => r.Attributes.GetString(ScriptRequest.ServiceIdKey) == "AddProgress");
        quests.FlushPendingProgress();
        // Progress added after the flush waits for the next one, so neither call changes the
        // totals expected below.
        quests.IncrementQuestObjective(QuestsService.GET_NEW_CAR, 1);
        quests.IncrementQuestObjective(QuestsService.UPGRADE_CARD, 1);

        // The order in which the objectives are sent is no part of the rule, so the requests are
        // sorted first, ordinally, to give the same order under any culture.
        var sent = _world.Server.Sent.Where(r => r.Attributes.GetString(ScriptRequest.ServiceIdKey) == "AddProgress")
            .Select(r => (r.Attributes.GetString("objective"), r.Attributes.GetInt("amount"))).OrderBy(p => p.Item1, StringComparer.Ordinal).ToList();
        // COLLECT_CARD is 4: one for the driver and three for the engine, whose event carries a
        // count. The epic car is not in that sum or in the EPIC one, but counts as GET_NEW_CAR.
        // Handlers registered twice would double these amounts.
        Assert.Equal(
        [
            ("COLLECT_CARD", 4), ("COLLECT_CARD_EPIC", 1), ("COLLECT_CARD_RARE", 3), ("COMPLETE_RESEARCH", 1), ("GET_NEW_CAR", 1),
            ("UPGRADE_CARD", 2), ("UPGRADE_CARD_FACTORY", 1), ("UPGRADE_CARD_RARE", 1),
        ], sent);
    }

    [Fact]
    public void A_claims_cards_and_drawn_booster_are_credited_to_the_team_and_count_for_the_collect_quests()
    {
        // The catalogue has to be loaded before card 4010 is looked up below, as the test takes
        // the result to be non-null.
        var user = _world.WithCatalogue().WithUser();
        user.tutoState = (int)Pitlane.Game.Player.TutorialState.DONE;
        var owned = Pitlane.Game.Cards.DatabaseService.Instance.GetItemFromDB(4010)!;
        owned.count = 1;
        _world.Users.Inventory = [owned];
        // The handlers must be in place before the reply is read, or the cards it credits would go
        // uncounted by the quests.
        QuestsService.Instance.RegisterEvents();

        // Two copies of 4010 raise the owned count from 1 to 3, and the booster brings the first
        // 4011. The -1 is no card and adds nothing, so the collect total is 2 + 1 = 3.
        QuestsService.Instance.Read(new JsonObject
        {
            ["cards"] = new JsonArray(4010, 4010),
            ["boosters"] = new JsonArray(new JsonObject { ["name"] = "BRONZE", ["itemsId"] = new JsonArray(4011, -1) }),
        });
        QuestsService.Instance.FlushPendingProgress();

        Assert.Equal(3, _world.Users.GetInventoryItem(4010)!.count);
        Assert.Equal(1, _world.Users.GetInventoryItem(4011)?.count);
        var collect = _world.Server.Sent.Where(r => r.Attributes.GetString(ScriptRequest.ServiceIdKey) == "AddProgress" && r.Attributes.GetString("objective") == "COLLECT_CARD");
        // Single also proves that the claimed cards and the booster's card went out in one
        // request.
        Assert.Equal(3, Assert.Single(collect).Attributes.GetInt("amount"));
    }

    /// <summary>
    /// A third of 24 is 8 steps: 1 to 8 give medal 0, 9 to 16 medal 1, and 17 onwards medal 2.
    /// Number 0, before the first step, falls in the first third as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    public void Medals_split_the_24_steps_in_thirds(int number, int medal) => Assert.Equal(medal, RacePassService.Medal(number, 24));

    [Fact]
    public void A_failed_steps_load_says_so_and_asks_again_after_a_growing_pause()
    {
        _world.WithUser().totalRacePoints = 0;
        _world.Server.Answer = _ => FakeServer.Failure("storage failed");
        var pass = RacePassService.Instance;

        pass.Load();
        _world.Server.DeliverReplies();
        Assert.Equal("RacePass.LoadFailed", pass.LoadError);
        // Null means not known, as no steps have been loaded; false would claim that there is
        // nothing to collect.
        Assert.Null(pass.IsCollectable());
        // Just over the first pause, so the second request goes out; its reply is a failure too.
        BackendScheduler.Tick(RacePassService.FirstRetry + 0.1f);
        _world.Server.DeliverReplies();
        // The same length of time again is now too short, because the pause has grown, so the
        // count read next is still 2.
        BackendScheduler.Tick(RacePassService.FirstRetry + 0.1f);
        var beforeLonger = _world.Server.Count("LoadRacePass");
        BackendScheduler.Tick(RacePassService.FirstRetry * 2f);
        // The fake server works out its answer on delivery, so changing it after the tick still
        // decides the reply to the third request.
        _world.Server.Answer = _ => FakeServer.Ok(new JsonObject
        {
            ["freeSteps"] = new JsonArray(new JsonObject { ["id"] = "RP1-F0", ["stepNumber"] = 0, ["reward"] = "CASH", ["rewardId"] = "", ["rewardCount"] = 100 }),
            ["paidSteps"] = new JsonArray(new JsonObject { ["id"] = "RP1-P0", ["stepNumber"] = 0, ["reward"] = "CREDITS", ["rewardId"] = "", ["rewardCount"] = 5 }),
        });
        _world.Server.DeliverReplies();

        Assert.Equal(2, beforeLonger);
        Assert.Equal(3, _world.Server.Count("LoadRacePass"));
        Assert.Null(pass.LoadError);
        Assert.True(pass.IsCollectable());
        Assert.Equal(11, pass.maxStepNumber);
    }

    /// <summary>
    /// The season number is part of the step ids, which lets a test tell which season's reply was
    /// taken in. The season end travels as milliseconds since the Unix epoch.
    /// </summary>
    private static JsonObject PassReply(int season, DateTime seasonEnd, int racePoints) => new()
    {
        ["freeSteps"] = new JsonArray(new JsonObject { ["id"] = $"RP{season}-F0", ["stepNumber"] = 0, ["reward"] = "CASH", ["rewardId"] = "", ["rewardCount"] = 1000 }),
        ["paidSteps"] = new JsonArray(new JsonObject { ["id"] = $"RP{season}-P0", ["stepNumber"] = 0, ["reward"] = "BOOSTER", ["rewardId"] = "BRONZE", ["rewardCount"] = 1 }),
        ["seasonEnd"] = (seasonEnd - DateTime.UnixEpoch).TotalMilliseconds,
        ["progression"] = new JsonObject { ["totalRacePoints"] = racePoints, ["reachedMilestones"] = new JsonArray($"RP{season}-F0") },
    };

    [Fact]
    public void A_pass_left_open_across_the_season_turn_asks_for_the_new_season_until_the_backend_gives_it()
    {
        var user = _world.WithUser();
        var turn = Utc("2027-01-04T05:00:00Z");
        var pass = RacePassService.Instance;
        (int Season, DateTime End, int Points) shown = (20452, turn, 85);
        // The lambda reads shown each time it builds a reply, so assigning the tuple later moves
        // the backend to the new season without setting Answer again.
        _world.Server.Answer = _ => FakeServer.Ok(PassReply(shown.Season, shown.End, shown.Points));
        pass.Load();
        _world.Server.DeliverReplies();

        // The result tells whether a request was sent: not one second before the end, but at the
        // very moment of it.
        Assert.False(pass.ReloadIfSeasonOver(turn.AddSeconds(-1)));
        Assert.True(pass.ReloadIfSeasonOver(turn));
        // One ask at a time, however often the buttons check.
        Assert.False(pass.ReloadIfSeasonOver(turn.AddSeconds(3)));
        Assert.Equal(2, _world.Server.Count("LoadRacePass"));
        // A backend whose day has not turned yet answers the old season: a later check asks again, after a wait.
        _world.Server.DeliverReplies();
        // Once the old season has been answered again, a check 0.5 seconds after the turn is still
        // within the wait, while one at 6 seconds is past it.
        Assert.False(pass.ReloadIfSeasonOver(turn.AddMilliseconds(500)));
        Assert.True(pass.ReloadIfSeasonOver(turn.AddSeconds(6)));
        shown = (20480, turn.AddDays(28), 0);
        _world.Server.DeliverReplies();

        // The first load plus two reloads make three; the checks that returned false sent nothing.
        Assert.Equal(3, _world.Server.Count("LoadRacePass"));
        Assert.Equal("RP20480-F0", Assert.Single(pass.freeSteps).id);
        // The reply's race points replace the 85 of the old season and are not added to them.
        Assert.Equal(0, user.totalRacePoints);
        Assert.Equal(turn.AddDays(28), pass.SeasonEnd);
        // The new season's end has taken the place of the old one, so a time just past the old
        // turn no longer asks for a reload.
        Assert.False(pass.ReloadIfSeasonOver(turn.AddMinutes(1)));
    }
}
