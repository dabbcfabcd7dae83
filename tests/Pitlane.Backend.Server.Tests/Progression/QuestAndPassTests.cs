/*
 * Exercises the quest and race pass requests through a signed-in client, against a harness that
 * supplies the clock, the stored data and the game content. A test usually makes a player with
 * Player, plants a known state with SetQuests or SeedProgression, sends requests through Ok or
 * Refused, and reads the replies with Quest and Currency. Refusals are often checked by comparing
 * two _h.Dump() snapshots, so a rejected request must leave the stored state as it was. SetQuests
 * stamps the harness's current game day, so a test that needs a certain weekday moves the clock
 * before it seeds.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Progression;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Progression;

/// <summary>Quests and the race pass kept by the server: every gain and claim decided there, through a real client.</summary>
public class QuestAndPassTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each InlineData row included,
    /// so the clock and the stored players start afresh each time. Tests can therefore move the
    /// clock or reuse a device name between rows.
    /// </summary>
    private readonly Harness _h = new(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder)));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Checks only that the reply carries errors, not which ones. Tests that care about side
    /// effects compare dumps around the call.
    /// </summary>
    private static void Refused(BackendClient client, ScriptRequest request) => Assert.True(Script(client, request).HasErrors);

    /// <summary>A player past the tutorial with some credits.</summary>
    private BackendClient Player(string device, int credits = 500)
    {
        // The save carries the tutorial as DONE, without which quest progress is refused, and the
        // opening balances. SOFT is fixed at 1000, the base of the sums in the claim tests; HARD
        // is the balance that rerolls and tiers are paid from.
        var client = _h.SignedIn(device);
        Ok(client, Request("SaveService", "SavePlayer").SetData(BackendRecord.Wrap(new JsonObject
        {
            ["name"] = device, ["tutorialProgression"] = "DONE",
            ["currencies"] = new JsonArray(new JsonObject { ["type"] = "SOFT", ["value"] = 1000 }, new JsonObject { ["type"] = "HARD", ["value"] = credits }),
        })));
        return client;
    }

    /// <summary>
    /// Computed from the harness clock on each read, so it follows _h.Clock.Advance instead of
    /// keeping the day the test began on.
    /// </summary>
    private GameDay Today => new GameDays().Today(_h.Clock.GetUtcNow().UtcDateTime);

    /// <summary>The current quests set to the given pool keys and progress.</summary>
    private void SetQuests(BackendClient client, (string Key, int Progress)[] daily, (string Key, int Progress)[] weekly)
    {
        // Incremented before use and shared by both lists, with the dailies built first: three
        // dailies get 101 to 103 and two weeklies 104 and 105.
        var seq = 100;
        JsonArray List(bool isDaily, (string Key, int Progress)[] quests) => new(quests.Select((q, i) => (JsonNode?)new JsonObject
        {
            // The id joins kind, slot and sequence number, so the first daily is QD1-101 and the
            // second weekly, after three dailies, QW2-105. Tests read the slot back from the
            // character at index 2.
            ["id"] = $"Q{(isDaily ? 'D' : 'W')}{i + 1}-{++seq}", ["key"] = q.Key, ["slot"] = i + 1, ["daily"] = isDaily, ["progress"] = q.Progress, ["claimed"] = false,
        }).ToArray());
        // The record carries today's day and week numbers, so the server takes these quests as
        // current instead of replacing them on the next load. Its seq of 1000 lies above the
        // numbers handed out here, which keeps the seeded ids apart from later ones.
        _h.SeedRecord(client.PlayerId!, QuestHandlers.Kind, new JsonObject
        {
            ["seq"] = 1000, ["day"] = (int)Today.Number, ["week"] = (int)Today.Week, ["daily"] = List(true, daily), ["weekly"] = List(false, weekly),
        });
    }

    private static List<BackendRecord> Quests(BackendRecord reply) => reply.GetRecordList("allQuests")!.ToList();

    /// <summary>
    /// Finds a quest by its pool key, which the reply shows as the end of the title. Single throws
    /// when the key is missing or present twice, so a test fails here rather than reading the wrong
    /// quest.
    /// </summary>
    private static BackendRecord Quest(BackendRecord reply, string titleKey) => Quests(reply).Single(q => q.GetString("title") == "Quest.Title." + titleKey);

    /// <summary>
    /// Reads the balance from the reply's currencies list, so it works only on replies that include
    /// one, and throws if the type isn't listed exactly once.
    /// </summary>
    private static int Currency(BackendRecord reply, string type) =>
        reply.GetRecordList("currencies")!.Single(c => c.GetString("type") == type).GetInt("value")!.Value;

    /// <summary>
    /// The order sets the slots: OpenBoosters is slot 1, FinishRaces slot 2, CollectXp slot 3.
    /// OpenBoosters starts at 2 so that a test can tell adding to the progress from overwriting it.
    /// </summary>
    private static readonly (string, int)[] Dailies = [("OpenBoosters", 2), ("FinishRaces", 0), ("CollectXp", 0)];
    private static readonly (string, int)[] Weeklies = [("WeeklyTiers", 0), ("WeeklyRacePoints", 0)];

    [Fact]
    public void Three_dailies_and_two_weeklies_under_ids_with_their_slot_and_kind()
    {
        var client = Player("device-quests");
        var quests = Quests(Ok(client, Request("LoadService", "LoadQuests")));

        Assert.Equal(3, quests.Count(q => q.GetInt("Daily") == 1));
        // A weekly quest has no Daily field at all, rather than a 0, so null is what marks it.
        Assert.Equal(2, quests.Count(q => q.GetInt("Daily") is null));
        Assert.All(quests, q => Assert.Equal(q.GetInt("Daily") == 1, q.GetString("id")!.Contains('D', StringComparison.Ordinal)));
        // Index 2 of an id such as QD1-101 is the slot digit. The expected sequence also fixes the
        // order of the reply: dailies first, then weeklies, each by slot.
        Assert.Equal(["1", "2", "3", "1", "2"], quests.Select(q => q.GetString("id")![2..3]));
        Assert.Equal(5, quests.Select(q => q.GetString("id")).Distinct().Count());
    }

    [Fact]
    public void Two_and_five_make_seven_and_a_claim_twice_pays_once()
    {
        var client = Player("device-claim");
        SetQuests(client, Dailies, Weeklies);
        var progressed = Ok(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", 5));
        var id = Quest(progressed, "OpenBoosters").GetString("id")!;

        var claimed = Ok(client, Request(QuestHandlers.Service, "ClaimQuest").Set("questId", id));
        // Taken after the paid claim, so the comparison at the end covers the second claim alone:
        // it may neither pay again nor alter the quest.
        var before = _h.Dump();
        Refused(client, Request(QuestHandlers.Service, "ClaimQuest").Set("questId", id));

        Assert.Equal(7, Quest(progressed, "OpenBoosters").GetInt("progress"));
        // The quest pays 1500 SOFT on top of the 1000 the player was saved with, and it stays in
        // the list marked as claimed.
        Assert.Equal((1000 + 1500, true), (Currency(claimed, "SOFT"), Quest(claimed, "OpenBoosters").GetBool("rewardClaimed")));
        Assert.Equal(15, claimed.GetRecord("progression")!.GetInt("questPoints"));
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void A_reroll_is_free_once_then_priced_and_one_the_balance_cannot_pay_costs_nothing()
    {
        // With 20 credits the first reroll costs 0 and the second 15, which leaves 5. That is too
        // little for the third, so it must be refused.
        var client = Player("device-reroll", credits: 20);
        SetQuests(client, Dailies, Weeklies);
        var first = Quest(Ok(client, Request("LoadService", "LoadQuests")), "FinishRaces").GetString("id")!;

        // Each reroll replaces the quest and gives it a new id, so the next request has to name
        // the id from the previous reply's newQuest.
        var free = Ok(client, Request(QuestHandlers.Service, "RerollQuest").Set("questId", first));
        var fresh = free.GetRecordList("newQuest")![0];
        var paid = Ok(client, Request(QuestHandlers.Service, "RerollQuest").Set("questId", fresh.GetString("id")!));
        var before = _h.Dump();
        Refused(client, Request(QuestHandlers.Service, "RerollQuest").Set("questId", paid.GetRecordList("newQuest")![0].GetString("id")!));

        // FinishRaces sat in slot 2, and its replacement keeps that slot although the rest of the
        // id changes.
        Assert.Equal((0, "2"), (free.GetInt("price"), fresh.GetString("id")![2..3]));
        Assert.NotEqual(first, fresh.GetString("id"));
        Assert.Equal((15, 5), (paid.GetInt("price"), Currency(paid, "HARD")));
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void At_05_00_UTC_the_dailies_are_new_and_the_weeklies_keep_their_progress()
    {
        // Monday noon: the next 05:00 starts a Tuesday, within the same week.
        _h.Clock.Advance(TimeSpan.FromDays(1));
        // Player and quests come after the clock has moved, so the seeded day and week are
        // Monday's.
        var client = Player("device-day");
        SetQuests(client, Dailies, [("WeeklyTiers", 1), ("WeeklyRacePoints", 40)]);
        var before = Ok(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", 1));
        // From Monday 12:00 this reaches Tuesday 04:59, still Monday's game day. The two minutes
        // added below lead to 05:01, just past the change.
        _h.Clock.Advance(TimeSpan.FromHours(16) + TimeSpan.FromMinutes(59));
        var sameDay = Ok(client, Request("LoadService", "LoadQuests"));
        _h.Clock.Advance(TimeSpan.FromMinutes(2));
        var nextDay = Ok(client, Request("LoadService", "LoadQuests"));

        Assert.Equal(Quests(before).Select(q => q.GetString("id")), Quests(sameDay).Select(q => q.GetString("id")));
        // No daily id of the new day may match an id from the day before, so the dailies were
        // replaced and not merely reset to zero progress.
        Assert.Empty(Quests(nextDay).Where(q => q.GetInt("Daily") == 1).Select(q => q.GetString("id")).Intersect(Quests(before).Select(q => q.GetString("id"))));
        // The weeklies must match in both id and progress, 1 and 40 as seeded, since Tuesday
        // belongs to the same game week.
        Assert.Equal(Quests(before).Where(q => q.GetInt("Daily") is null).Select(q => (q.GetString("id"), q.GetInt("progress"))),
            Quests(nextDay).Where(q => q.GetInt("Daily") is null).Select(q => (q.GetString("id"), q.GetInt("progress"))));
    }

    [Fact]
    public void A_day_the_servers_clock_goes_back_to_keeps_the_later_days_quests_and_their_claims()
    {
        var client = Player("device-back");
        SetQuests(client, Dailies, [("WeeklyTiers", 1), ("WeeklyRacePoints", 40)]);
        var progressed = Ok(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", 5));
        var id = Quest(progressed, "OpenBoosters").GetString("id")!;
        var claimed = Ok(client, Request(QuestHandlers.Service, "ClaimQuest").Set("questId", id));

        // The server's clock a week back (as a developer's next days undone by a restart): an earlier day and an earlier week.
        _h.Clock.Advance(-TimeSpan.FromDays(7));
        var back = Ok(client, Request("LoadService", "LoadQuests"));
        // The claim has to survive the step back in time; if the quests were dealt again or
        // unmarked, the same reward could be collected twice.
        Refused(client, Request(QuestHandlers.Service, "ClaimQuest").Set("questId", id));

        Assert.Equal(Quests(claimed).Select(q => (q.GetString("id"), q.GetInt("progress"), q.GetBool("rewardClaimed"))),
            Quests(back).Select(q => (q.GetString("id"), q.GetInt("progress"), q.GetBool("rewardClaimed"))));
    }

    [Fact]
    public void Race_points_from_119_to_123_reach_tier_1_and_advance_the_tier_and_race_point_quests()
    {
        var client = Player("device-tier");
        SetQuests(client, Dailies, Weeklies);
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["totalRacePoints"] = 119 });
        // The server issues the race key when it hands out opponents, and CreditRace below is
        // given that same key.
        var key = Ok(client, Request("ServiceR", "GetFakeOpponent").SetData(new BackendRecord().Set("playerId", client.PlayerId!).Set("amount", 1))).GetString("RaceKey")!;

        var credit = Ok(client, Request(ProgressionHandlers.Service, "CreditRace").Set("raceKey", key).Set("pos1", 13).Set("pos2", 13).Set("teamPos", 1).Set("oppPos", 0).Set("raceType", 0));
        var quests = Ok(client, Request("LoadService", "LoadQuests"));

        Assert.Equal(123, credit.GetRecord("progression")!.GetInt("totalRacePoints"));
        // The race adds 4 points, 119 to 123. The race point quest moves by those 4, while the
        // tier quest moves by 1 for the single tier crossed.
        Assert.Equal((1, 4), (Quest(quests, "WeeklyTiers").GetInt("progress"), Quest(quests, "WeeklyRacePoints").GetInt("progress")));
        Assert.Equal(credit.GetInt("xp"), Quest(quests, "CollectXp").GetInt("progress"));
    }

    [Fact]
    public void A_race_objective_counts_a_credited_race_once()
    {
        var client = Player("device-race-quest");
        SetQuests(client, Dailies, Weeklies);
        var key = Ok(client, Request("ServiceR", "GetFakeOpponent").SetData(new BackendRecord().Set("playerId", client.PlayerId!).Set("amount", 1))).GetString("RaceKey")!;
        var finish = Request(QuestHandlers.Service, "AddProgress").Set("objective", "FINISH_RACE").Set("amount", 1).Set("raceKey", key);

        // The same request is sent three times: refused while the race is uncredited, accepted
        // once it is credited, and refused again because this key has already counted.
        Refused(client, finish);
        Ok(client, Request(ProgressionHandlers.Service, "CreditRace").Set("raceKey", key).Set("pos1", 3).Set("pos2", 4).Set("teamPos", 0).Set("oppPos", 1).Set("raceType", 0));
        var counted = Ok(client, finish);
        Refused(client, finish);

        Assert.Equal(1, Quest(counted, "FinishRaces").GetInt("progress"));
    }

    /// <summary>
    /// A tier costs 100 credits and adds 120 race points, so 130 becomes 250. The second row shows
    /// that a balance equal to the price is enough and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(130, 500, 250, 400)]
    [InlineData(130, 100, 250, 0)]
    public void A_tier_bought_costs_its_price_from_the_stored_balance(int points, int credits, int after, int left)
    {
        var client = Player("device-buy", credits);
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["totalRacePoints"] = points });

        var bought = Ok(client, Request(RacePassHandlers.Service, "BuyTier"));

        Assert.Equal((after, left), (bought.GetRecord("progression")!.GetInt("totalRacePoints"), Currency(bought, "HARD")));
    }

    [Fact]
    public void A_tier_the_balance_cannot_pay_or_a_step_not_reached_is_refused_and_changes_nothing()
    {
        var client = Player("device-poor", credits: 50);
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["totalRacePoints"] = 130 });
        // Loaded before the snapshot, so anything the load itself stores is already in it. The
        // load also provides a real step id for the claim that comes too early.
        var pass = Ok(client, Request("LoadService", "LoadRacePass"));
        var before = _h.Dump();

        // The balance of 50 is below the tier's price of 100.
        Refused(client, Request(RacePassHandlers.Service, "BuyTier"));
        // At 130 points the third free step is a real one but not yet reached, so its id alone
        // must not be enough to claim it.
        Refused(client, Request(RacePassHandlers.Service, "ClaimReward").Set("stepId", pass.GetRecordList("freeSteps")![2].GetString("id")!));
        Refused(client, Request(RacePassHandlers.Service, "ClaimReward").Set("stepId", "RP1-F0"));
        Refused(client, Request(RacePassHandlers.Service, "ClaimCashBank"));

        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void A_reached_step_pays_once_and_the_season_change_zeroes_the_race_points()
    {
        var client = Player("device-pass");
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["totalRacePoints"] = 130 });
        var pass = Ok(client, Request("LoadService", "LoadRacePass"));
        var free = pass.GetRecordList("freeSteps")!;
        Assert.Equal((24, 24), (free.Count, pass.GetRecordList("paidSteps")!.Count));

        var cash = Ok(client, Request(RacePassHandlers.Service, "ClaimReward").Set("stepId", free[0].GetString("id")!));
        Refused(client, Request(RacePassHandlers.Service, "ClaimReward").Set("stepId", free[0].GetString("id")!));
        var end = DateTimeOffset.FromUnixTimeMilliseconds(pass.GetLong("seasonEnd")!.Value);
        // Moves to one minute past the season end the server reported, so the test holds whatever
        // date the harness clock starts on.
        _h.Clock.Advance(end - _h.Clock.GetUtcNow() + TimeSpan.FromMinutes(1));
        var next = Ok(client, Request("LoadService", "LoadRacePass"));

        Assert.Equal(1000 + free[0].GetInt("rewardCount")!.Value, Currency(cash, "SOFT"));
        Assert.Contains(free[0].GetString("id"), cash.GetRecord("progression")!.GetStringList("reachedMilestones")!);
        Assert.Equal((DayOfWeek.Monday, 5), (end.DayOfWeek, end.Hour));
        Assert.InRange(end.Day, 1, 6);
        Assert.Equal(0, next.GetRecord("progression")!.GetInt("totalRacePoints"));
        // Step ids differ between seasons, so a milestone recorded in the old season can't be
        // taken for a step of the new one.
        Assert.NotEqual(free[0].GetString("id"), next.GetRecordList("freeSteps")![0].GetString("id"));
    }

    /// <summary>
    /// The rows surround the boundary: noon on Sunday 1 March and 04:59 on Monday 2 March still
    /// belong to February's season, while 05:00 on that Monday opens the next.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T12:00:00Z", "2026-02-02T05:00:00Z", "2026-03-02T05:00:00Z")]
    [InlineData("2026-03-02T04:59:00Z", "2026-02-02T05:00:00Z", "2026-03-02T05:00:00Z")]
    [InlineData("2026-03-02T05:00:00Z", "2026-03-02T05:00:00Z", "2026-04-06T05:00:00Z")]
    // June 2026 has no Monday on the 1st to the 6th after the 1st: the 1st itself is one.
    [InlineData("2026-06-30T12:00:00Z", "2026-06-01T05:00:00Z", "2026-07-06T05:00:00Z")]
    public void Seasons_start_at_05_00_of_a_Monday_on_the_1st_to_the_6th(string now, string start, string next)
    {
        // AdjustToUniversal keeps the parsed time in UTC. Without it, DateTime.Parse converts a
        // time ending in Z to the machine's local zone, and the result would depend on where the
        // test runs.
        var today = GameDay.Of(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal), RacePassHandlers.SeasonStart(today).Start);
        Assert.Equal(DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal), RacePassHandlers.NextSeasonStart(today).Start);
    }

    [Fact]
    public void The_server_advances_its_own_objectives_and_refuses_them_from_the_game()
    {
        var client = Player("device-own");
        SetQuests(client, Dailies, Weeklies);
        var before = _h.Dump();
        // These objectives advance from what the server itself credits, such as race points and
        // experience, so a client naming one of them is turned away.
        foreach (var objective in QuestHandlers.ServerObjectives) Refused(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", objective).Set("amount", 1));
        Refused(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", -1));
        Refused(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", 0));
        // The amount must be a number: the text "3" is refused, as are the negative and zero
        // amounts above. The next request has a valid amount but is refused for its extra xp
        // field.
        Refused(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", "3"));
        Refused(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", 1).Set("xp", 9));
        // Number 101 was given to slot 1, so the stored ids are QD1-101 and QD2-102. An id that
        // mixes the two matches no quest.
        Refused(client, Request(QuestHandlers.Service, "ClaimQuest").Set("questId", "QD2-101"));
        Refused(client, Request(QuestHandlers.Service, "ClaimQuest").Set("questId", "QD9-999"));
        Refused(client, Request(QuestHandlers.Service, "CollectBooster"));
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void Nothing_counts_before_the_tutorial_is_done()
    {
        // Signs in without the Player helper, so no save marks the tutorial as done.
        var client = _h.SignedIn("device-pupil");
        // Loading first puts anything the load stores into the snapshot, so the comparison judges
        // only the refused request.
        Ok(client, Request("LoadService", "LoadQuests"));
        var before = _h.Dump();
        Refused(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "OPEN_BOOSTER").Set("amount", 1));
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void Quest_points_at_the_boosters_need_collect_it_and_the_cycle_moves_on()
    {
        var client = Player("device-booster");
        // Starting from 130 points and a reward progress of 3, collecting gives the GOLD booster
        // and returns both figures to 0.
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["questPoints"] = 130, ["questPointsRewardProgress"] = 3 });

        var collected = Ok(client, Request(QuestHandlers.Service, "CollectBooster"));

        Assert.Equal("GOLD", collected.GetRecordList("boosters")![0].GetString("name"));
        Assert.NotEmpty(collected.GetRecordList("boosters")![0].GetIntList("itemsId")!);
        Assert.Equal((0, 0), (collected.GetRecord("progression")!.GetInt("questPoints"), collected.GetRecord("progression")!.GetInt("questPointsRewardProgress")));
    }
}
