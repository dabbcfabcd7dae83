using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Progression;

/// <summary>
/// The race pass, kept by the server: a season's ladder of steps (RacePass.json), a free and a
/// premium reward per step, both open to every player, climbed by race points (one tier per
/// "pointsToStep"), then a cash bank of "cashBankStep" tiers. "LoadService" "LoadRacePass";
/// "RacePassService" "ClaimReward", "BuyTier", "ClaimCashBank". Step ids carry the season, so
/// last season's claims never count for this one.
/// </summary>
public static class RacePassHandlers
{
    public const string Service = "RacePassService";

    public static int PointsToStep(GameContent content) => Math.Max(1, Json.Int(content.RacePass, "pointsToStep") ?? 120);

    public static int Tier(GameContent content, int points) => Math.Max(0, points) / PointsToStep(content);

    /// <summary>
    /// The game day a season began: the latest Monday falling on the 1st to the 6th of its month,
    /// at 05:00 UTC like every game day.
    /// </summary>
    public static GameDay SeasonStart(GameDay today)
    {
        var day = new GameDay(today.Number - today.MondayIndex);
        while (day.Start.Day > 6) day = new GameDay(day.Number - 7);
        return day;
    }

    /// <summary>The first 05:00 UTC after the season's last day: the next Monday on the 1st to the 6th.</summary>
    public static GameDay NextSeasonStart(GameDay today)
    {
        var day = new GameDay(today.Number - today.MondayIndex + 7);
        while (day.Start.Day > 6) day = new GameDay(day.Number + 7);
        return day;
    }

    public static void Register(ScriptDispatcher dispatcher, ServerProgression progression, QuestHandlers quests, Random random)
    {
        dispatcher.Register(ContentHandlers.LoadService, "LoadRacePass", RecordSchema.Empty, context => Load(context, progression));
        dispatcher.Register(Service, "ClaimReward", new RecordSchema().Required("stepId", ValueRule.Text(64, allowEmpty: false)), context => Claim(context, progression, random));
        dispatcher.Register(Service, "BuyTier", RecordSchema.Empty, context => BuyTier(context, progression, quests));
        dispatcher.Register(Service, "ClaimCashBank", RecordSchema.Empty, context => ClaimCashBank(context, progression));
    }

    private static string Id(int season, bool free, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"RP{season}-{(free ? 'F' : 'P')}{number}");

    private static int Season(ScriptContext context, ServerProgression progression) => (int)SeasonStart(progression.Days.Today(context.Now)).Number;

    private static JsonArray Steps(GameContent content, int season, bool free) =>
        new(Json.Records(Json.List(content.RacePass, free ? "freeSteps" : "paidSteps")).Select(s => (JsonNode?)new JsonObject
        {
            ["id"] = Id(season, free, Json.Int(s, "stepNumber") ?? 0),
            ["stepNumber"] = Json.Int(s, "stepNumber") ?? 0,
            ["reward"] = Json.Text(s, "reward"),
            ["rewardId"] = Json.Text(s, "rewardId") ?? "",
            ["rewardCount"] = Json.Int(s, "rewardCount") ?? 0,
        }).ToArray());

    private static BackendRecord Load(ScriptContext context, ServerProgression progression)
    {
        var content = progression.Content;
        var season = Season(context, progression);
        var state = progression.Read(context);
        return new BackendRecord().SetNode("freeSteps", Steps(content, season, true)).SetNode("paidSteps", Steps(content, season, false))
            .Set("seasonEnd", NextSeasonStart(progression.Days.Today(context.Now)).StartMs)
            .SetNode("progression", ServerProgression.Reply(state));
    }

    /// <summary>
    /// One reward of a reached step of this season, paid once: cash and credits to the stored
    /// balance (and in the reply for the game's wallet), cards and drawn boosters in the reply for
    /// the pack opening. The id goes into the claimed milestones.
    /// </summary>
    private static BackendRecord Claim(ScriptContext context, ServerProgression progression, Random random)
    {
        var content = progression.Content;
        var id = context.Attributes.GetString("stepId")!;
        var season = Season(context, progression);
        var step = Steps(content, season, true).Concat(Steps(content, season, false)).OfType<JsonObject>().FirstOrDefault(s => Json.Text(s, "id") == id)
            ?? throw new ScriptException("stepId", "no step of this season has this id");
        var state = progression.Read(context);
        if (Tier(content, Json.Int(state, "totalRacePoints") ?? 0) < (Json.Int(step, "stepNumber") ?? 0)) throw new ScriptException("stepId", "this step is not reached");
        var claimed = (JsonArray)state["reachedMilestones"]!;
        if (ServerProgression.Claimed(claimed, id)) throw new ScriptException("stepId", "this reward is already claimed");
        claimed.Add(id);
        var reply = Pay(context, content, Json.Text(step, "reward"), Json.Text(step, "rewardId") ?? "", Json.Int(step, "rewardCount") ?? 0, random);
        progression.Write(context, state);
        return reply.SetNode("progression", ServerProgression.Reply(progression.Read(context)));
    }

    /// <summary>A reward's payment: currencies to the stored save, cards and boosters into the reply.</summary>
    public static BackendRecord Pay(ScriptContext context, GameContent content, string? reward, string rewardId, int count, Random random)
    {
        var reply = new BackendRecord();
        switch (reward)
        {
            case "CASH":
                return reply.SetNode("currencies", Wallet.Add(context, "SOFT", count)).Set("cash", count);
            case "CREDITS":
                return reply.SetNode("currencies", Wallet.Add(context, "HARD", count)).Set("credits", count);
            case "ITEM":
            case "CARD":
                if (!int.TryParse(rewardId, NumberStyles.None, CultureInfo.InvariantCulture, out var card)) throw new ScriptException("reward", "this reward names no card");
                return reply.SetNode("cards", new JsonArray(Enumerable.Repeat(card, count).Select(i => (JsonNode?)i).ToArray()));
            case "BOOSTER":
                var boosters = new JsonArray();
                for (var i = 0; i < count; i++) boosters.Add(new JsonObject { ["name"] = rewardId, ["itemsId"] = BundleHandlers.DrawCards(context, content, rewardId, random) });
                return reply.SetNode("boosters", boosters);
            default:
                throw new ScriptException("reward", "this reward pays nothing");
        }
    }

    /// <summary>
    /// The next tier for the step price in credits, from the stored balance (a shorter one is
    /// refused), while a regular step is still ahead: a tier's race points are added and the
    /// race-point and tier quests advance.
    /// </summary>
    private static BackendRecord BuyTier(ScriptContext context, ServerProgression progression, QuestHandlers quests)
    {
        var content = progression.Content;
        var state = progression.Read(context);
        var points = Json.Int(state, "totalRacePoints") ?? 0;
        var steps = Json.List(content.RacePass, "paidSteps")?.Count ?? 0;
        if (Tier(content, points) >= steps - 1) throw new ScriptException("tier", "no regular step is ahead");
        var price = Json.Int(content.RacePass, "stepPrice") ?? 100;
        var currencies = Wallet.Take(context, "HARD", price);
        state["totalRacePoints"] = points + PointsToStep(content);
        progression.Write(context, state);
        quests.Advance(context, "COLLECT_RACEPOINT", PointsToStep(content));
        quests.Advance(context, "PASS_TIER", 1);
        return new BackendRecord().SetNode("currencies", currencies).Set("price", price).SetNode("progression", ServerProgression.Reply(progression.Read(context)));
    }

    /// <summary>The full cash bank, paid once a season: "cashPerBankTier" cash for each bank tier reached.</summary>
    private static BackendRecord ClaimCashBank(ScriptContext context, ServerProgression progression)
    {
        var content = progression.Content;
        var state = progression.Read(context);
        var bankSteps = Json.Int(content.RacePass, "cashBankStep") ?? 10;
        var max = (Json.List(content.RacePass, "paidSteps")?.Count ?? 0) + bankSteps;
        var tier = Tier(content, Json.Int(state, "totalRacePoints") ?? 0);
        if (tier < max) throw new ScriptException("bank", "the cash bank is not full");
        var id = Id(Season(context, progression), false, max) + "-BANK";
        var claimed = (JsonArray)state["reachedMilestones"]!;
        if (ServerProgression.Claimed(claimed, id)) throw new ScriptException("bank", "this season's cash bank is already paid");
        claimed.Add(id);
        var cash = (tier + bankSteps - max) * (Json.Int(content.RacePass, "cashPerBankTier") ?? 5000);
        var currencies = Wallet.Add(context, "SOFT", cash);
        progression.Write(context, state);
        return new BackendRecord().SetNode("currencies", currencies).Set("cash", cash).SetNode("progression", ServerProgression.Reply(progression.Read(context)));
    }
}

/// <summary>The stored save's currencies, changed only by the server's own payments and prices.</summary>
public static class Wallet
{
    public static JsonArray Add(ScriptContext context, string currency, int amount)
    {
        var save = PlayerRecords.Read(context, PlayerRecords.Save) as JsonObject ?? [];
        if (save["currencies"] is not JsonArray currencies) save["currencies"] = currencies = [];
        var entry = Json.Records(currencies).FirstOrDefault(c => Json.Text(c, "type") == currency);
        if (entry is null) currencies.Add(entry = new JsonObject { ["type"] = currency, ["value"] = 0 });
        entry["value"] = (int)Math.Min(int.MaxValue, (long)(Json.Int(entry, "value") ?? 0) + amount);
        PlayerRecords.Write(context, PlayerRecords.Save, save);
        return (JsonArray)currencies.DeepClone();
    }

    /// <summary>Takes a price from the stored balance; a shorter balance is refused.</summary>
    public static JsonArray Take(ScriptContext context, string currency, int amount)
    {
        var save = PlayerRecords.Read(context, PlayerRecords.Save) as JsonObject;
        var entry = Json.Records(Json.List(save, "currencies")).FirstOrDefault(c => Json.Text(c, "type") == currency);
        var balance = Json.Int(entry, "value") ?? 0;
        if (save is null || entry is null || balance < amount) throw new ScriptException("currency", currency == "HARD" ? "not enough credits" : "not enough cash");
        entry["value"] = balance - amount;
        PlayerRecords.Write(context, PlayerRecords.Save, save);
        return (JsonArray)save["currencies"]!.DeepClone();
    }
}
