using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Matchmaking;

/// <summary>
/// Race matchmaking ("ServiceR" "DoMatchmakingCustom", "DoMatchmaking"). A nearby race is matched by
/// its match group: each of the two paired devices sends its request once the race is launched; the
/// second request makes the real-time match, whose host is the nearby host, and each player gets its
/// own match-found message: the real-time address this server announces, that player's own token,
/// both participants with what each sent (its own cars, drivers, set-ups, tyres, upgrades, skill,
/// logo: the figures each device races the rival with, rather than the rival's stored inventory,
/// which may lag behind), "Positions" (the host's grid: its cars' slots, then the rival's) and
/// "random" (the pairing's shared numbers). "DoMatchmaking" without a group pairs any two
/// requests for one circuit and is a developer request: only with the server's developer switch.
/// </summary>
public static class RaceMatchmaking
{
    public const string ShortCode = "TEAM_RACER_MATCH_DUO_RACE";

    /// <summary>Grid slots of a race.</summary>
    public const int GridSize = 14;

    /// <summary>Frames the devices buffer, unless the game data names another.</summary>
    public const int DefaultCarBuffer = 3;

    /// <summary>What a request carries that the other device races with.</summary>
    private static readonly string[] ParticipantKeys =
    [
        "SkillScore", "Cars", "CarsLevel", "Drivers", "DriversLevel", "Tires", "QualificationTimes", "AeroSetups",
        "SuspensionSetups", "TireSetups", "Upgrades", "UpgradesLevel", "UpgradesSlot", "Logo",
    ];

    public static void Register(BackendServer server, GameContent content)
    {
        var ids = ValueRule.List(ValueRule.Int(0, 1_000_000), 32);
        var levels = ValueRule.List(ValueRule.Int(0, 1000), 32);
        var request = new RecordSchema()
            .Optional("MatchGroup", ValueRule.Text(64))
            .Required("MatchShortCode", ValueRule.Text(64))
            .Required("CircuitId", ValueRule.Int(1, 100_000))
            .Required("SkillScore", ValueRule.Long())
            .Required("Cars", ids).Required("CarsLevel", levels)
            .Required("Drivers", ids).Required("DriversLevel", levels)
            .Required("AeroSetups", ValueRule.List(ValueRule.Int(-1000, 1000), 32))
            .Required("SuspensionSetups", ValueRule.List(ValueRule.Int(-1000, 1000), 32))
            .Required("TireSetups", ValueRule.List(ValueRule.Int(-1000, 1000), 32))
            .Required("Tires", ValueRule.List(ValueRule.Int(0, 1_000_000), 32))
            .Optional("Random", ValueRule.List(ValueRule.Number(-1e9, 1e9), 32))
            .Required("Upgrades", ids).Required("UpgradesLevel", levels).Required("UpgradesSlot", ValueRule.List(ValueRule.Int(-1, 100), 32))
            .Required("QualificationTimes", ValueRule.List(ValueRule.Number(0, 1e6), GridSize))
            .Required("Positions", ValueRule.List(ValueRule.Int(0, GridSize - 1), GridSize))
            .Optional("Logo", ValueRule.Int())
            .Optional("ProfilePictureID", ValueRule.Text(64));
        var schema = new RecordSchema().Required(ScriptRequest.DataKey, ValueRule.Record(request));
        server.Dispatcher.Register(ContentHandlers.ServiceR, "DoMatchmakingCustom", schema, context => Custom(server, content, context));
        server.Dispatcher.Register(ContentHandlers.ServiceR, "DoMatchmaking", schema, context => Developer(server, content, context));
    }

    private static void CheckShortCode(ScriptContext context)
    {
        if (context.Data.GetString("MatchShortCode") != ShortCode) throw new ScriptException("MatchShortCode", "unknown match kind");
    }

    /// <summary>The request of one device of a launched nearby pairing; the second of the two makes the match.</summary>
    private static BackendRecord? Custom(BackendServer server, GameContent content, ScriptContext context)
    {
        CheckShortCode(context);
        var group = context.Data.GetString("MatchGroup") ?? throw new ScriptException("MatchGroup", "required");
        var pairing = NearbyHandlers.PairingOf(context, group);
        if (pairing is null) throw new ScriptException("MatchGroup", "not a match group of yours");
        if (!pairing.Launched) throw new ScriptException("MatchGroup", "the race of this match group is not launched");
        Store(context, group);
        var requests = Requests(context, group);
        if (!requests.ContainsKey(pairing.HostId) || !requests.ContainsKey(pairing.GuestId)) return null;
        MakeMatch(server, content, context, group, pairing.HostId, pairing.GuestId, requests, pairing.Random);
        using var done = context.Command("DELETE FROM nearby_matches WHERE match_id = $id");
        done.Parameters.AddWithValue("$id", pairing.MatchId);
        done.ExecuteNonQuery();
        return null;
    }

    /// <summary>Developer races without a nearby pairing: two requests for one circuit, the first to ask hosts.</summary>
    private static BackendRecord? Developer(BackendServer server, GameContent content, ScriptContext context)
    {
        if (!content.Developer) throw new ScriptException("developer", "matchmaking without a match group is a developer request, refused unless the server runs with --dev");
        CheckShortCode(context);
        if (context.Data.GetString("MatchGroup") is not null) throw new ScriptException("MatchGroup", "a match group is matched by DoMatchmakingCustom");
        var group = "circuit-" + context.Data.GetInt("CircuitId");
        Store(context, group);
        var requests = Requests(context, group);
        if (requests.Count < 2) return null;
        var (host, guest) = (requests.Keys.First(), requests.Keys.Skip(1).First());
        MakeMatch(server, content, context, group, host, guest, requests, new JsonArray(Enumerable.Range(0, NearbyHandlers.SharedNumbers).Select(i => (JsonNode?)(i * 7 % 100)).ToArray()));
        return null;
    }

    private static void Store(ScriptContext context, string group)
    {
        using var command = context.Command("INSERT INTO race_requests (match_group, player_id, request, created_ms) VALUES ($g, $me, $r, $now) ON CONFLICT (match_group, player_id) DO UPDATE SET request = excluded.request, created_ms = excluded.created_ms");
        command.Parameters.AddWithValue("$g", group);
        command.Parameters.AddWithValue("$me", context.PlayerId);
        command.Parameters.AddWithValue("$r", context.Data.Node.ToJsonString());
        command.Parameters.AddWithValue("$now", (long)BackendDate.ToMilliseconds(context.Now));
        command.ExecuteNonQuery();
    }

    /// <summary>The waiting requests of a group, oldest first.</summary>
    private static Dictionary<string, JsonObject> Requests(ScriptContext context, string group)
    {
        var requests = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        using var command = context.Command("SELECT player_id, request FROM race_requests WHERE match_group = $g ORDER BY created_ms, player_id");
        command.Parameters.AddWithValue("$g", group);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (JsonNode.Parse(reader.GetString(1)) is JsonObject request) requests[reader.GetString(0)] = request;
        }
        return requests;
    }

    /// <summary>
    /// The grid: the host's "Positions" give its cars' slots and then the rival's; when they do not
    /// name each car once, the host takes the first slots and the rival the next ones.
    /// </summary>
    internal static (int[] Host, int[] Guest) Grid(JsonObject hostRequest, JsonObject guestRequest)
    {
        var hostCars = CarCount(hostRequest);
        var guestCars = CarCount(guestRequest);
        var positions = Json.Ints(hostRequest, "Positions") ?? [];
        if (positions.Count == hostCars + guestCars && positions.Distinct().Count() == positions.Count)
            return ([.. positions.Take(hostCars)], [.. positions.Skip(hostCars)]);
        return ([.. Enumerable.Range(0, hostCars)], [.. Enumerable.Range(hostCars, guestCars)]);
    }

    private static int CarCount(JsonObject request) => Math.Clamp((Json.Ints(request, "Cars") ?? []).Count(c => c != 0), 1, GridSize / 2);

    private static void MakeMatch(BackendServer server, GameContent content, ScriptContext context, string group, string host, string guest, Dictionary<string, JsonObject> requests, JsonArray random)
    {
        var (hostSlots, guestSlots) = Grid(requests[host], requests[guest]);
        var carBuffer = Json.Int(Json.Object(Json.Object(content.GameData, "Configs"), "Race"), "CarBufferSize") is int b && b >= 1 ? b : DefaultCarBuffer;
        var match = server.Realtime.CreateMatch([host, guest], host,
            new Dictionary<string, IReadOnlyList<int>> { [host] = hostSlots, [guest] = guestSlots }, GridSize, carBuffer);
        var positions = new JsonArray();
        foreach (var (player, slots) in new[] { (host, hostSlots), (guest, guestSlots) })
        {
            for (var k = 0; k < slots.Length; k++) positions.Add(new JsonObject { ["PlayerId"] = player, ["CarIndex"] = k, ["Position"] = slots[k] });
        }
        var participants = new JsonArray();
        foreach (var player in new[] { host, guest })
        {
            var data = new JsonObject();
            foreach (var key in ParticipantKeys)
            {
                if (requests[player][key] is { } value) data[key] = value.DeepClone();
            }
            if (requests[player]["ProfilePictureID"] is { } picture) data["ProfilePictureID"] = picture.DeepClone();
            var name = Json.Text(PlayerRecords.Read(context.Connection, context.Transaction, player, PlayerRecords.Save), "name") ?? "Guest";
            participants.Add(new JsonObject { ["id"] = player, ["displayName"] = name, ["participantData"] = data });
        }
        foreach (var player in new[] { host, guest })
        {
            context.PushMatch(player, WireFields.MatchFoundPush, new BackendRecord()
                .Set("matchId", match.Id)
                .Set("host", server.Options.RealtimeHost)
                .Set("port", server.Options.RealtimePort)
                .Set("accessToken", match.AccessTokens[player])
                .SetNode("participants", participants.DeepClone())
                .SetNode("scriptData", new JsonObject { ["Positions"] = positions.DeepClone(), ["random"] = random.DeepClone() }));
        }
        using var done = context.Command("DELETE FROM race_requests WHERE match_group = $g");
        done.Parameters.AddWithValue("$g", group);
        done.ExecuteNonQuery();
    }
}
