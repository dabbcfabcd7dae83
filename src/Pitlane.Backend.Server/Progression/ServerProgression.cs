using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Progression;

/// <summary>
/// The player's progression as the server keeps it: experience and level, league points and
/// league, race points, quest progress and points, claimed milestones and the last free reroll.
/// Only the server's own requests change it. A save that carries other values has them replaced by
/// the server's before it is written, and the load-all reply serves the server's, so a forged save
/// changes no progress.
/// </summary>
public sealed class ServerProgression(GameContent content, GameDays days) : ILoadAllContent, IPlayerSaveContent
{
    /// <summary>The per-player record holding the server-owned fields.</summary>
    public const string Kind = "progression";

    /// <summary>The one milestone the game itself may record: the rate-us reward, which pays nothing.</summary>
    public const string RateUsReward = "RateUsReward";

    /// <summary>The save keys the server owns.</summary>
    public static readonly IReadOnlyList<string> Fields =
    [
        "xp", "level", "leaguePoints", "league", "totalRacePoints", "questsProgress", "questPoints",
        "questPointsRewardProgress", "reachedMilestones", "lastFreeChallenge",
    ];

    public GameContent Content => content;

    public GameDays Days => days;

    /// <summary>
    /// The stored progression, or a new team's when the player has none yet. A race pass season
    /// that has ended leaves its race points behind: the new season starts from 0.
    /// </summary>
    public JsonObject Read(ScriptContext context)
    {
        var state = PlayerRecords.Read(context, Kind) as JsonObject ?? [];
        foreach (var (key, value) in Starting(content))
        {
            if (!state.ContainsKey(key)) state[key] = value?.DeepClone();
        }
        var season = (int)RacePassHandlers.SeasonStart(days.Today(context.Now)).Number;
        if (Json.Int(state, "season") != season)
        {
            if (state.ContainsKey("season")) state["totalRacePoints"] = 0;
            state["season"] = season;
        }
        return state;
    }

    /// <summary>A new team's progression: the new player's experience and league points, nothing claimed.</summary>
    public static JsonObject Starting(GameContent content)
    {
        var xp = Json.Int(content.NewPlayer, "xp") ?? 0;
        var points = Math.Max(0, Json.Int(content.NewPlayer, "leaguePoints") ?? 0);
        return new JsonObject
        {
            ["xp"] = xp,
            ["level"] = ProgressionTables.Level(content, xp),
            ["leaguePoints"] = points,
            ["league"] = ProgressionTables.League(content, points),
            ["totalRacePoints"] = 0,
            ["questsProgress"] = new JsonArray(),
            ["questPoints"] = 0,
            ["questPointsRewardProgress"] = 0,
            ["reachedMilestones"] = new JsonArray(),
            ["lastFreeChallenge"] = 0L,
        };
    }

    /// <summary>
    /// Stores the progression and writes its fields into the stored save too, since the opponents,
    /// the race reward and the boosters read league points and league from the save.
    /// </summary>
    public void Write(ScriptContext context, JsonObject state)
    {
        PlayerRecords.Write(context, Kind, state);
        if (PlayerRecords.Read(context, PlayerRecords.Save) is JsonObject save)
        {
            Overlay(save, state);
            PlayerRecords.Write(context, PlayerRecords.Save, save);
        }
    }

    /// <summary>
    /// The experience races may still give today: the level's daily limit less what races gave
    /// since the game day began (05:00 UTC). Kept in the progression record, apart from the save.
    /// </summary>
    public int XpEarnableToday(ScriptContext context, JsonObject state)
    {
        var earned = Json.Int(state, XpDayKey) == (int)days.Today(context.Now).Number ? Json.Int(state, XpTodayKey) ?? 0 : 0;
        var limit = ProgressionTables.DailyXpLimit(content, Json.Int(state, "level") ?? 1);
        return limit == int.MaxValue ? int.MaxValue : Math.Max(0, limit - earned);
    }

    /// <summary>Counts a race's experience against today's limit.</summary>
    public void CountRaceXp(ScriptContext context, JsonObject state, int xp)
    {
        var today = (int)days.Today(context.Now).Number;
        var earned = Json.Int(state, XpDayKey) == today ? Json.Int(state, XpTodayKey) ?? 0 : 0;
        state[XpDayKey] = today;
        state[XpTodayKey] = (int)Math.Min(int.MaxValue, (long)earned + Math.Max(0, xp));
    }

    private const string XpDayKey = "raceXpDay", XpTodayKey = "raceXpToday";

    /// <summary>The server-owned fields of a reply, so the game applies the server's figures, old to new.</summary>
    public static JsonObject Reply(JsonObject state)
    {
        var reply = new JsonObject();
        foreach (var key in Fields) reply[key] = state[key]?.DeepClone();
        return reply;
    }

    public static void Overlay(JsonObject target, JsonObject state)
    {
        foreach (var key in Fields) target[key] = state[key]?.DeepClone();
    }

    /// <summary>
    /// The game's save keeps everything else as sent; the server-owned fields become the server's.
    /// A "RateUsReward" in the sent milestones is the one the game may add itself, and it is kept.
    /// </summary>
    public void BeforeSave(ScriptContext context, string serviceId, JsonNode data)
    {
        if (serviceId != "SavePlayer" || data is not JsonObject save) return;
        var state = Read(context);
        if (save["reachedMilestones"] is JsonArray sent && sent.Any(m => m?.GetValueKind() == JsonValueKind.String && m.GetValue<string>() == RateUsReward)
            && state["reachedMilestones"] is JsonArray kept && !Claimed(kept, RateUsReward))
        {
            kept.Add(RateUsReward);
            PlayerRecords.Write(context, Kind, state);
        }
        Overlay(save, state);
    }

    public void AddTo(BackendRecord reply, ScriptContext context)
    {
        if (reply.GetNode("playerPref") is JsonObject pref) Overlay(pref, Read(context));
    }

    public static bool Claimed(JsonArray milestones, string id) =>
        milestones.Any(m => m?.GetValueKind() == JsonValueKind.String && m.GetValue<string>() == id);

    /// <summary>The tutorial's last state (its name, as saved): from here on quests count and the tutorial grants nothing.</summary>
    public const string TutorialDone = "DONE";

    /// <summary>Whether the stored save has finished the tutorial; a player that never saved has not.</summary>
    public static bool TutorialFinished(ScriptContext context) =>
        Json.Text(PlayerRecords.Read(context, PlayerRecords.Save), "tutorialProgression") == TutorialDone;
}
