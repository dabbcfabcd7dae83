using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Progression;

/// <summary>
/// The player's challenges, kept by the server: three daily quests drawn each game day (from
/// 05:00 UTC) and two weekly quests drawn each week (from Monday 05:00 UTC), every one under an id
/// of its own that is never used again. "LoadService" "LoadQuests"; "QuestService"
/// "ResetQuestForPlayer", "RerollQuest", "AddProgress", "ClaimQuest", "CollectBooster". The server
/// advances the experience, cup, race-point, tier, level-up and division objectives itself.
/// </summary>
public sealed class QuestHandlers
{
    public const string Service = "QuestService";
    public const string Kind = "quests";
    public const int DailyCount = 3, WeeklyCount = 2;

    /// <summary>Objectives only the server advances, from its own credits.</summary>
    public static readonly IReadOnlySet<string> ServerObjectives = new HashSet<string>(StringComparer.Ordinal)
    {
        "COLLECT_XP", "COLLECT_CUPS", "COLLECT_RACEPOINT", "PASS_TIER", "REACH_LEVEL_UP", "REACH_DIVISION_UP", "REACH_LEAGUE_UP",
    };

    /// <summary>Objectives the game reports, each from the action that counts it.</summary>
    public static readonly IReadOnlySet<string> GameObjectives = new HashSet<string>(StringComparer.Ordinal)
    {
        "FINISH_RACE", "FINISH_ENDURANCE", "FINISH_SPRINT", "FINISH_DAILY_CLASSIC", "FINISH_DAILY_FEATURED", "FINISH_TOP", "FINISH_RACE_PTP",
        "FINISH_TIRES", "FINISH_SPRINT_PIT", "FINISH_ENDURANCE_PIT", "FINISH_RACE_NO_FAST", "WIN_RACE", "WIN_ENDURANCE", "WIN_SPRINT",
        "WIN_DAILY_CLASSIC", "WIN_DAILY_FEATURED", "WIN_TOP", "WIN_RACE_PTP", "WIN_TYRES", "WIN_SPRINT_PIT", "WIN_ENDURANCE_PIT",
        "WIN_RACE_NOFAST", "OPEN_BOOSTER", "COLLECT_CARD", "COLLECT_CARD_RARE", "COLLECT_CARD_EPIC", "UPGRADE_CARD", "UPGRADE_CARD_RARE",
        "UPGRADE_CARD_EPIC", "UPGRADE_CARD_FACTORY", "UPGRADE_CARD_DRIVER", "UPGRADE_CARD_MARKETING", "UPGRADE_CARD_CREW",
        "LAUNCH_CAR_DELIVERY", "GET_NEW_CAR", "COMPLETE_RESEARCH", "COLLECT_DAILY_INCOME", "COLLECT_SOFT",
    };

    public static readonly IReadOnlyList<string> Rewards = ["CARD", "BOOSTER", "CASH", "CREDITS"];

    private readonly GameContent _content;
    private readonly GameDays _days;
    private readonly ServerProgression _progression;
    private readonly Random _random;

    public QuestHandlers(GameContent content, GameDays days, ServerProgression progression, Random random)
    {
        _content = content;
        _days = days;
        _progression = progression;
        _random = random;
    }

    public void Register(ScriptDispatcher dispatcher)
    {
        dispatcher.Register(ContentHandlers.LoadService, "LoadQuests", RecordSchema.Empty, context => Reply(context, Current(context)));
        dispatcher.Register(Service, "ResetQuestForPlayer", new RecordSchema().Required("questIndex", ValueRule.Int(-1, 4)), context => Reply(context, Current(context)));
        dispatcher.Register(Service, "RerollQuest", new RecordSchema().Required("questId", ValueRule.Text(64, allowEmpty: false)), Reroll);
        dispatcher.Register(Service, "AddProgress", new RecordSchema()
            .Required("objective", ValueRule.Text(40, allowEmpty: false))
            .Required("amount", ValueRule.Int(1, 1_000_000))
            .Optional("raceKey", ValueRule.Text(64, allowEmpty: false))
            .Optional("questId", ValueRule.Text(64, allowEmpty: false)), AddProgress);
        dispatcher.Register(Service, "ClaimQuest", new RecordSchema().Required("questId", ValueRule.Text(64, allowEmpty: false)), Claim);
        dispatcher.Register(Service, "CollectBooster", RecordSchema.Empty, CollectBooster);
    }

    /// <summary>
    /// Race objectives measured against a quest's own figures ("ObjectiveParameterOne" and
    /// "ObjectiveParameterTwo": pit stops, boosts, places, tyre sets): the game names the quest it
    /// met, and only that quest advances.
    /// </summary>
    public static readonly IReadOnlySet<string> QuestMeasuredObjectives = new HashSet<string>(StringComparer.Ordinal)
    {
        "WIN_SPRINT_PIT", "WIN_ENDURANCE_PIT", "WIN_RACE_PTP", "WIN_TOP", "WIN_TYRES",
        "FINISH_SPRINT_PIT", "FINISH_ENDURANCE_PIT", "FINISH_RACE_PTP", "FINISH_TOP", "FINISH_TIRES",
    };

    private JsonArray Pool(bool daily) => Json.List(_content.Quests, daily ? "daily" : "weekly") ?? [];

    private JsonObject? Template(string key) =>
        Json.Records(Pool(true)).Concat(Json.Records(Pool(false))).FirstOrDefault(t => Json.Text(t, "key") == key);

    /// <summary>
    /// The current quests, drawn afresh when the game day or the week has moved on: dailies by day,
    /// weeklies by week (a weekly's progress lasts the week), each new quest under a fresh id.
    /// </summary>
    private JsonObject Current(ScriptContext context)
    {
        var today = _days.Today(context.Now);
        var stored = PlayerRecords.Read(context, Kind) as JsonObject ?? new JsonObject { ["seq"] = 0 };
        var changed = false;
        // Quests set without a day (a fixture's) are today's and this week's.
        foreach (var (list, mark, value) in new[] { ("daily", "day", (int)today.Number), ("weekly", "week", (int)today.Week) })
        {
            if (!stored.ContainsKey(mark) && stored[list] is JsonArray)
            {
                stored[mark] = value;
                changed = true;
            }
        }
        // Only a later day draws afresh: a day the server's clock went back to (a developer's next
        // day undone by a restart) keeps the later day's quests and claims, or they would pay again.
        if (Json.Int(stored, "day") is not int day || day < today.Number || stored["daily"] is not JsonArray)
        {
            stored["day"] = (int)today.Number;
            stored["daily"] = Draw(stored, true, DailyCount, []);
            changed = true;
        }
        if (Json.Int(stored, "week") is not int week || week < today.Week || stored["weekly"] is not JsonArray)
        {
            stored["week"] = (int)today.Week;
            stored["weekly"] = Draw(stored, false, WeeklyCount, []);
            changed = true;
        }
        if (changed) Save(context, stored);
        return stored;
    }

    private JsonArray Draw(JsonObject stored, bool daily, int count, HashSet<string> avoid)
    {
        var pool = Json.Records(Pool(daily)).Select(t => Json.Text(t, "key")!).Where(k => !avoid.Contains(k)).ToList();
        var list = new JsonArray();
        for (var slot = 1; slot <= count && pool.Count > 0; slot++)
        {
            var key = Pick(pool);
            pool.Remove(key);
            list.Add(NewQuest(stored, daily, slot, key));
        }
        return list;
    }

    private string Pick(List<string> pool)
    {
        lock (_random) return pool[_random.Next(pool.Count)];
    }

    /// <summary>Ids "QD{slot}-…" for dailies, "QW{slot}-…" for weeklies: the slot at position 2, a "D" only in dailies, a number never used before.</summary>
    private static JsonObject NewQuest(JsonObject stored, bool daily, int slot, string key)
    {
        var seq = (Json.Int(stored, "seq") ?? 0) + 1;
        stored["seq"] = seq;
        var id = string.Create(CultureInfo.InvariantCulture, $"Q{(daily ? 'D' : 'W')}{slot}-{seq}");
        return new JsonObject { ["id"] = id, ["key"] = key, ["slot"] = slot, ["daily"] = daily, ["progress"] = 0, ["claimed"] = false };
    }

    private static IEnumerable<JsonObject> All(JsonObject stored) =>
        Json.Records(Json.List(stored, "daily")).Concat(Json.Records(Json.List(stored, "weekly")));

    /// <summary>Keeps the quests and writes their progress into the progression the saves and loads carry.</summary>
    private void Save(ScriptContext context, JsonObject stored, JsonObject? state = null)
    {
        PlayerRecords.Write(context, Kind, stored);
        state ??= _progression.Read(context);
        state["questsProgress"] = new JsonArray(All(stored).Select(q => (JsonNode?)new JsonObject
        {
            ["id"] = Json.Text(q, "id"), ["progress"] = Json.Int(q, "progress") ?? 0, ["rewardClaimed"] = q["claimed"]?.GetValueKind() == JsonValueKind.True, ["isDaily"] = q["daily"]?.GetValueKind() == JsonValueKind.True,
        }).ToArray());
        _progression.Write(context, state);
    }

    /// <summary>The load form of the quests: the booster cycle, its points, every current quest; and the progression.</summary>
    private BackendRecord Reply(ScriptContext context, JsonObject stored, BackendRecord? reply = null)
    {
        reply ??= new BackendRecord();
        reply.SetNode("rewardCycle", Json.List(_content.Quests, "rewardCycle")?.DeepClone() ?? new JsonArray());
        reply.SetNode("pointsToBooster", Json.List(_content.Quests, "pointsToBooster")?.DeepClone() ?? new JsonArray());
        reply.SetNode("allQuests", new JsonArray(All(stored).Select(q => (JsonNode?)Record(q)).ToArray()));
        reply.SetNode("progression", ServerProgression.Reply(_progression.Read(context)));
        return reply;
    }

    private JsonObject Record(JsonObject quest)
    {
        var template = Template(Json.Text(quest, "key") ?? "") ?? [];
        var record = new JsonObject
        {
            ["id"] = Json.Text(quest, "id"),
            ["objective"] = Json.Text(template, "objective"),
            ["ObjectiveCount"] = Json.Int(template, "ObjectiveCount") ?? 1,
            ["condition"] = "",
            ["keyCondition"] = "",
            ["Level"] = 1,
            ["reward"] = Json.Text(template, "reward"),
            ["rewardId"] = Json.Text(template, "rewardId") ?? "",
            ["RewardCount"] = Json.Int(template, "RewardCount") ?? 0,
            ["QuestPoints"] = Json.Int(template, "QuestPoints") ?? 0,
            ["Weight"] = 1,
            ["League"] = 0,
            ["title"] = Json.Text(template, "title"),
            ["text"] = "",
            ["progress"] = Json.Int(quest, "progress") ?? 0,
            ["rewardClaimed"] = quest["claimed"]?.GetValueKind() == JsonValueKind.True,
        };
        foreach (var parameter in new[] { "ObjectiveParameterOne", "ObjectiveParameterTwo" })
        {
            if (Json.Int(template, parameter) is int value) record[parameter] = value;
        }
        if (quest["daily"]?.GetValueKind() == JsonValueKind.True) record["Daily"] = 1;
        return record;
    }

    private static JsonObject Find(JsonObject stored, string id) =>
        All(stored).FirstOrDefault(q => Json.Text(q, "id") == id) ?? throw new ScriptException("questId", "no current quest of this player has this id");

    /// <summary>
    /// A daily quest swapped for another of the pool not among the current dailies, in the same
    /// slot under a fresh id. Free when the last free swap was before yesterday's game day, else
    /// the reroll price in credits, taken from the stored balance only when the swap succeeds;
    /// a balance short of it is refused and nothing changes. Claimed quests stay.
    /// </summary>
    private BackendRecord Reroll(ScriptContext context)
    {
        var stored = Current(context);
        var quest = Find(stored, context.Attributes.GetString("questId")!);
        if (quest["daily"]?.GetValueKind() != JsonValueKind.True) throw new ScriptException("questId", "only daily quests are rerolled");
        if (quest["claimed"]?.GetValueKind() == JsonValueKind.True) throw new ScriptException("questId", "this quest is already claimed");
        var state = _progression.Read(context);
        var today = _days.Today(context.Now);
        var lastFree = Json.Int(state, "lastFreeChallengeDay") is int d ? d : int.MinValue;
        var free = lastFree < today.Number - 1;
        var price = free ? 0 : Json.Int(_content.Quests, "rerollPrice") ?? 15;
        var avoid = Json.Records(Json.List(stored, "daily")).Select(q => Json.Text(q, "key")!).ToHashSet();
        var pool = Json.Records(Pool(true)).Select(t => Json.Text(t, "key")!).Where(k => !avoid.Contains(k)).ToList();
        if (pool.Count == 0) throw new ScriptException("questId", "no other quest to draw");
        JsonArray? currencies = null;
        if (price > 0) currencies = Wallet.Take(context, "HARD", price);
        var daily = (JsonArray)stored["daily"]!;
        var index = daily.IndexOf(quest);
        var fresh = NewQuest(stored, true, Json.Int(quest, "slot") ?? index + 1, Pick(pool));
        daily[index] = fresh;
        if (free)
        {
            state["lastFreeChallengeDay"] = (int)today.Number;
            state["lastFreeChallenge"] = today.StartMs;
        }
        Save(context, stored, state);
        var reply = new BackendRecord().SetNode("newQuest", new JsonArray(Record(fresh))).Set("price", price).Set("replaced", Json.Text(quest, "id") ?? "");
        if (currencies is not null) reply.SetNode("currencies", currencies);
        return Reply(context, stored, reply);
    }

    /// <summary>
    /// Progress the game reports: objectives it counts itself, amounts from 1, only once the
    /// tutorial is done. A race objective needs the key of a race the server credited, and each
    /// objective counts a race once.
    /// </summary>
    private BackendRecord AddProgress(ScriptContext context)
    {
        var objective = context.Attributes.GetString("objective")!;
        if (ServerObjectives.Contains(objective)) throw new ScriptException("objective", "the server advances this objective itself");
        if (!GameObjectives.Contains(objective)) throw new ScriptException("objective", "no such objective");
        if (!ServerProgression.TutorialFinished(context)) throw new ScriptException("tutorial", "quests count once the tutorial is done");
        var amount = context.Attributes.GetInt("amount")!.Value;
        var stored = Current(context);
        JsonObject? only = null;
        if (QuestMeasuredObjectives.Contains(objective))
        {
            var id = context.Attributes.GetString("questId") ?? throw new ScriptException("questId", "this objective counts for the quest it was measured against");
            only = Find(stored, id);
            if (Json.Text(Template(Json.Text(only, "key") ?? ""), "objective") != objective) throw new ScriptException("questId", "this quest has another objective");
        }
        if (objective.StartsWith("FINISH_", StringComparison.Ordinal) || objective.StartsWith("WIN_", StringComparison.Ordinal))
        {
            var key = context.Attributes.GetString("raceKey") ?? throw new ScriptException("raceKey", "a race objective needs the race's key");
            using (var select = context.Command("SELECT credited_ms FROM race_keys WHERE player_id = $p AND race_key = $k"))
            {
                select.Parameters.AddWithValue("$p", context.PlayerId);
                select.Parameters.AddWithValue("$k", key);
                if (select.ExecuteScalar() is not long) throw new ScriptException("raceKey", "no credited race of this player has this key");
            }
            using var once = context.Command("INSERT OR IGNORE INTO progression_credits (player_id, credit, credited_ms) VALUES ($p, $c, $now)");
            once.Parameters.AddWithValue("$p", context.PlayerId);
            once.Parameters.AddWithValue("$c", "race:" + key + ":" + objective + (only is null ? "" : ":" + Json.Text(only, "id")));
            once.Parameters.AddWithValue("$now", PlayerRecords.NowMs(context.Now));
            if (once.ExecuteNonQuery() == 0) throw new ScriptException("raceKey", "this race already counted for this objective");
            amount = 1;
        }
        if (only is not null)
        {
            only["progress"] = (int)Math.Min(int.MaxValue, (long)(Json.Int(only, "progress") ?? 0) + amount);
        }
        else
        {
            Advance(stored, objective, amount);
        }
        Save(context, stored);
        return Reply(context, stored);
    }

    /// <summary>Adds to every current quest of an objective (no cap); the server's own credits call it.</summary>
    public void Advance(ScriptContext context, string objective, int amount)
    {
        if (amount <= 0 || !ServerProgression.TutorialFinished(context)) return;
        var stored = Current(context);
        if (Advance(stored, objective, amount)) Save(context, stored);
    }

    private bool Advance(JsonObject stored, string objective, int amount)
    {
        var any = false;
        foreach (var quest in All(stored))
        {
            if (Json.Text(Template(Json.Text(quest, "key") ?? ""), "objective") != objective) continue;
            quest["progress"] = (int)Math.Min(int.MaxValue, (long)(Json.Int(quest, "progress") ?? 0) + amount);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// A finished quest pays once: its quest points are added here, cash and credits to the
    /// stored balance (and in the reply, for the game's wallet), cards and boosters drawn here in
    /// the reply for the pack opening ("DEFAULT" is the game day's booster: SILVER at weekends).
    /// </summary>
    private BackendRecord Claim(ScriptContext context)
    {
        var stored = Current(context);
        var quest = Find(stored, context.Attributes.GetString("questId")!);
        if (quest["claimed"]?.GetValueKind() == JsonValueKind.True) throw new ScriptException("questId", "this quest is already claimed");
        var template = Template(Json.Text(quest, "key") ?? "") ?? throw new ScriptException("questId", "this quest is no longer offered");
        if ((Json.Int(quest, "progress") ?? 0) < (Json.Int(template, "ObjectiveCount") ?? 1)) throw new ScriptException("questId", "this quest is not finished");
        quest["claimed"] = true;
        var state = _progression.Read(context);
        state["questPoints"] = (Json.Int(state, "questPoints") ?? 0) + (Json.Int(template, "QuestPoints") ?? 0);
        var rewardId = Json.Text(template, "rewardId") ?? "";
        if (rewardId == "DEFAULT") rewardId = DefaultBooster(_days.Today(context.Now));
        var reply = RacePassHandlers.Pay(context, _content, Json.Text(template, "reward"), rewardId, Json.Int(template, "RewardCount") ?? 0, _random);
        Save(context, stored, state);
        return Reply(context, stored, reply);
    }

    /// <summary>The booster of a "DEFAULT" reward: SILVER on a Saturday or Sunday game day, BRONZE otherwise.</summary>
    public static string DefaultBooster(GameDay day) => day.MondayIndex >= 5 ? "SILVER" : "BRONZE";

    /// <summary>
    /// The quest points' booster: when the points reach the need of the cycle's next booster, the
    /// points go back to 0 (points beyond the need are dropped), the cycle moves on, and the
    /// booster is drawn here. Short of the need it is refused.
    /// </summary>
    private BackendRecord CollectBooster(ScriptContext context)
    {
        var state = _progression.Read(context);
        var cycle = Json.Texts(_content.Quests, "rewardCycle") ?? [];
        if (cycle.Count == 0) throw new ScriptException("booster", "no booster cycle");
        var position = Math.Clamp(Json.Int(state, "questPointsRewardProgress") ?? 0, 0, cycle.Count - 1);
        var name = cycle[position];
        var need = Json.Records(Json.List(_content.Quests, "pointsToBooster")).Where(p => Json.Text(p, "type") == name).Select(p => Json.Int(p, "value")).FirstOrDefault() ?? int.MaxValue;
        if ((Json.Int(state, "questPoints") ?? 0) < need) throw new ScriptException("booster", "not enough quest points");
        state["questPoints"] = 0;
        state["questPointsRewardProgress"] = (position + 1) % cycle.Count;
        _progression.Write(context, state);
        return new BackendRecord().SetNode("boosters", new JsonArray(new JsonObject { ["name"] = name, ["itemsId"] = BundleHandlers.DrawCards(context, _content, name, _random) }))
            .SetNode("progression", ServerProgression.Reply(state));
    }
}
