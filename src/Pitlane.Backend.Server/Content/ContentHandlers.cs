using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// The requests that serve the game content: tuning tables, circuits, the card catalogue and its
/// level tables, the load-all constants and a new player's start, rewards, race results, the daily
/// activities, opponents, the player rating, boosters and race rewards, the shop, league rewards
/// and the player reset. Every one of them reads only the shared content
/// and the session player's own records, and answers the same way when it is sent again.
/// </summary>
public static class ContentHandlers
{
    public const string ServiceR = "ServiceR";
    public const string DBService = "DBService";
    public const string LoadService = "LoadService";
    public const string CheckNewDay = "CheckNewDay";
    public const string ActivitiesService = "ActivitiesService";
    public const string TestService = "TestService";

    /// <summary>Per-player records kept by these handlers.</summary>
    public const string PlayerPerfKind = "playerPerf";
    public const string RaceResultsKind = "raceResults";

    /// <param name="draws">The generator booster draws use (a seeded one in tests); a new one when null.</param>
    public static void Register(BackendServer server, GameContent content, Random? draws = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(content);
        var dispatcher = server.Dispatcher;
        var days = new GameDays();
        var emptyData = new RecordSchema().Optional(ScriptRequest.DataKey, ValueRule.Record(RecordSchema.Empty));
        dispatcher.Register(ServiceR, "GetGameData", emptyData, _ => Reply("Data", content.GameData));
        dispatcher.Register(ServiceR, "GetCircuitsData", emptyData, _ => GetCircuitsData(content));
        dispatcher.Register(DBService, "Main", RecordSchema.Empty, _ => Reply("data", content.Catalogue));
        dispatcher.Register(DBService, "CardSimulator", RecordSchema.Empty, _ => Reply("data", content.CardSimulator));
        dispatcher.Register(LoadService, "LoadRewards", RecordSchema.Empty, LoadRewards);
        dispatcher.Register(LoadService, "LoadRaceResults", RecordSchema.Empty, LoadRaceResults);
        // Both answer with the same record of the game day (from 05:00 UTC), drawn from the pools: see DailyDraws.Activities.
        dispatcher.Register(CheckNewDay, null, RecordSchema.Empty, context => new BackendRecord().SetNode("activities", DailyDraws.Activities(content, days.Today(context.Now))));
        dispatcher.Register(ActivitiesService, "GetActivities", RecordSchema.Empty, context => Record(DailyDraws.Activities(content, days.Today(context.Now))));
        dispatcher.Register(TestService, "UpdateLeague", RecordSchema.Empty, _ => UpdateLeague(content, days));
        dispatcher.Register(ServiceR, "ComputePlayerPerf", new RecordSchema().Required(ScriptRequest.DataKey, ValueRule.Record(new RecordSchema()
            .Required("tireStrat", ValueRule.Number(-1e6, 1e6))
            .Required("overtaking", ValueRule.Number(-1e6, 1e6))
            .Required("driverPace", ValueRule.Number(-1e6, 1e6)))), ComputePlayerPerf);
        var random = draws ?? new Random();
        BundleHandlers.Register(dispatcher, content, days, random);
        ShopHandlers.Register(dispatcher, content, days);
        PlayerReset.Register(server);
        server.Alliances.Content = content;
        Social.SocialHandlers.RegisterPublicData(dispatcher, content);
        var progression = Progression.ProgressionHandlers.Register(server, content, days, random);
        OpponentHandlers.Register(dispatcher, content, server.Logger, progression);
        Matchmaking.NearbyHandlers.Register(server, content, random);
        Matchmaking.RaceMatchmaking.Register(server, content);
        var constants = new LoadAllConstants(content, days);
        server.Options.LoadAllContent.Add(constants);
        server.Options.SaveContent.Add(constants);
        server.Realtime.RaceEnded += (_, playerId, data) => RaceResultStore.Record(server, playerId, data);
    }

    private static BackendRecord Reply(string key, JsonNode value) => new BackendRecord().SetNode(key, value);

    /// <summary>A record's members as the script data itself ("GetActivities" answers with the activities record).</summary>
    private static BackendRecord Record(JsonObject members)
    {
        var record = new BackendRecord();
        foreach (var (key, value) in members) record.SetNode(key, value);
        return record;
    }

    /// <summary>Room left in a message for the reply's envelope around the circuits.</summary>
    private const int EnvelopeBytes = 4096;

    /// <summary>
    /// The same records as the circuits file the game ships. Refused when the server has none, and
    /// when they would not fit in one message: either end drops a bigger message and its link, and
    /// the game would resend the request for ever; the game reads its own circuits file instead.
    /// </summary>
    private static BackendRecord GetCircuitsData(GameContent content)
    {
        if (content.Circuits is null) throw new ScriptException("circuits", "no circuits file on this server");
        if (System.Text.Encoding.UTF8.GetByteCount(content.Circuits.ToJsonString(WireJson.Options)) > WireJson.MaxMessageBytes - EnvelopeBytes)
            throw new ScriptException("circuits", "the circuits do not fit in one message; read the shipped circuits file");
        return Reply("Data", new JsonObject { ["Circuits"] = content.Circuits.DeepClone() });
    }

    /// <summary>
    /// League rewards are handed out when a league ranking is published; no ranking runs on this
    /// server yet, so a player never has rewards waiting and the list is empty.
    /// </summary>
    private static BackendRecord LoadRewards(ScriptContext context) => new BackendRecord().SetNode("rewardList", new JsonArray());

    /// <summary>The player's stored results, one entry per circuit (see <see cref="RaceResultStore"/>).</summary>
    private static BackendRecord LoadRaceResults(ScriptContext context)
    {
        var stored = PlayerRecords.Read(context, RaceResultsKind) as JsonObject ?? [];
        var list = new JsonArray();
        foreach (var (_, entry) in stored.OrderBy(p => int.Parse(p.Key, CultureInfo.InvariantCulture))) list.Add(entry?.DeepClone());
        return new BackendRecord().SetNode("raceResults", list);
    }

    /// <summary>
    /// The developer's next day: the server's game day moves on by one for every player (activities,
    /// shop offers, calendar), then the game asks for the new day's activities. Refused unless the
    /// server runs with its developer switch, since it changes every player's day.
    /// </summary>
    private static BackendRecord? UpdateLeague(GameContent content, GameDays days)
    {
        if (!content.Developer) throw new ScriptException("developer", "developer requests are refused unless the server runs with --dev");
        days.Advance();
        return null;
    }

    /// <summary>
    /// Keeps the player's latest race rating, each score rounded half to even and held in 0 to 100,
    /// the range the profile screens show.
    /// </summary>
    private static BackendRecord? ComputePlayerPerf(ScriptContext context)
    {
        var data = context.Data;
        var perf = new JsonObject();
        foreach (var key in new[] { "tireStrat", "overtaking", "driverPace" })
        {
            perf[key] = (int)Math.Clamp(Math.Round(data.GetDouble(key) ?? 0), 0, 100);
        }
        PlayerRecords.Write(context, PlayerPerfKind, perf);
        return null;
    }
}
