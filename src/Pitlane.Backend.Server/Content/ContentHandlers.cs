using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// The requests that serve the game content: tuning tables, circuits, the card catalogue and its
/// level tables, the load-all constants and a new player's start, rewards, race results, the daily
/// activities, opponents and the player rating. Every one of them reads only the shared content
/// and the session player's own records, and answers the same way when it is sent again.
/// </summary>
public static class ContentHandlers
{
    public const string ServiceR = "ServiceR";
    public const string DBService = "DBService";
    public const string LoadService = "LoadService";
    public const string CheckNewDay = "CheckNewDay";

    /// <summary>Per-player records kept by these handlers.</summary>
    public const string PlayerPerfKind = "playerPerf";
    public const string RaceResultsKind = "raceResults";

    public static void Register(BackendServer server, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(content);
        var dispatcher = server.Dispatcher;
        var emptyData = new RecordSchema().Optional(ScriptRequest.DataKey, ValueRule.Record(RecordSchema.Empty));
        dispatcher.Register(ServiceR, "GetGameData", emptyData, _ => Reply("Data", content.GameData));
        dispatcher.Register(ServiceR, "GetCircuitsData", emptyData, _ => GetCircuitsData(content));
        dispatcher.Register(DBService, "Main", RecordSchema.Empty, _ => Reply("data", content.Catalogue));
        dispatcher.Register(DBService, "CardSimulator", RecordSchema.Empty, _ => Reply("data", content.CardSimulator));
        dispatcher.Register(LoadService, "LoadRewards", RecordSchema.Empty, LoadRewards);
        dispatcher.Register(LoadService, "LoadRaceResults", RecordSchema.Empty, LoadRaceResults);
        dispatcher.Register(CheckNewDay, null, RecordSchema.Empty, context => Activities(context, content));
        dispatcher.Register(ServiceR, "ComputePlayerPerf", new RecordSchema().Required(ScriptRequest.DataKey, ValueRule.Record(new RecordSchema()
            .Required("tireStrat", ValueRule.Number(-1e6, 1e6))
            .Required("overtaking", ValueRule.Number(-1e6, 1e6))
            .Required("driverPace", ValueRule.Number(-1e6, 1e6)))), ComputePlayerPerf);
        OpponentHandlers.Register(dispatcher, content, server.Logger);
        server.Options.LoadAllContent.Add(new LoadAllConstants(content));
        server.Realtime.RaceEnded += (_, playerId, data) => RaceResultStore.Record(server, playerId, data);
    }

    private static BackendRecord Reply(string key, JsonNode value) => new BackendRecord().SetNode(key, value);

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
    /// The activities of the current UTC day. "Date" is the day's start in milliseconds, so the
    /// record changes exactly once a day and the game keeps its challenge progress within the day.
    /// Circuits the server does not have are left out of the race lists.
    /// </summary>
    private static BackendRecord Activities(ScriptContext context, GameContent content)
    {
        var activities = (JsonObject)content.Activities.DeepClone();
        activities["Date"] = (long)BackendDate.ToMilliseconds(context.Now.Date);
        if (content.Circuits is not null)
        {
            var known = Json.Records(content.Circuits).Select(c => Json.Int(c, "Id")).OfType<int>().ToHashSet();
            foreach (var key in new[] { "dailyRaces", "practice", "weeklySprintRaces", "weeklyEnduRaces" })
            {
                if (Json.Ints(activities, key) is { } ids) activities[key] = new JsonArray(ids.Where(known.Contains).Select(i => (JsonNode?)i).ToArray());
            }
        }
        return new BackendRecord().SetNode("activities", activities);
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
