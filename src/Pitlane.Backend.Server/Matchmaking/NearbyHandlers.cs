using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Matchmaking;

/// <summary>
/// Nearby matchmaking ("NearbyService"). "Nearby" means this server's lobby: every player of this
/// server with nearby matchmaking on offers one pending match that the others see with its owner's
/// name, the owner's league points as "skill" and the country of the owner's saved flag (no city,
/// coordinates 0). A player's screen asks for the list every 3 s, which keeps its own offer alive;
/// an offer not kept alive for <see cref="OfferLifetime"/> is no longer listed (the game was closed). Joining a pending match pairs the two players, makes the joiner the host and
/// tells both (the nearby match-found: match group and 14 shared numbers in [0, 100)). After that
/// the circuit choice, the go, the exits and the opponent's team concern only the partner of that
/// pairing; a "playerId" naming anyone else is refused.
/// </summary>
public static class NearbyHandlers
{
    public const string NearbyService = "NearbyService";
    public const string SelectionExitCode = "RaceSelectionNearbyExit";
    public const string SelectionCode = "RaceSelectionNearby";
    public const string GoRaceCode = "NearbyGoRace";

    /// <summary>The matchmaking period the nearby screen counts down from, in seconds.</summary>
    public const double Period = 60;

    /// <summary>Shared numbers a pairing gives both devices (the computer teams' seeds).</summary>
    public const int SharedNumbers = 14;

    private const int IdLength = 64;

    /// <summary>How long an offer stays listed without its owner asking for the list.</summary>
    public static readonly TimeSpan OfferLifetime = TimeSpan.FromSeconds(30);

    /// <summary>Puts a player into the lobby as its own request would (a fixture's other player).</summary>
    public static void EnterLobby(BackendServer server, string playerId)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.Database.InTransaction((c, t) =>
        {
            using var command = BackendDatabase.Command(c, t, EnterSql);
            command.Parameters.AddWithValue("$me", playerId);
            command.Parameters.AddWithValue("$id", Secrets.NewId());
            command.Parameters.AddWithValue("$now", (long)BackendDate.ToMilliseconds(server.Options.Clock.GetUtcNow().UtcDateTime));
            command.ExecuteNonQuery();
            return true;
        });
    }

    private const string EnterSql = "INSERT INTO nearby_lobby (player_id, pending_id, entered_ms, seen_ms) VALUES ($me, $id, $now, $now) ON CONFLICT (player_id) DO UPDATE SET pending_id = excluded.pending_id, entered_ms = excluded.entered_ms, seen_ms = excluded.seen_ms";

    public static void Register(BackendServer server, GameContent content, Random random)
    {
        var dispatcher = server.Dispatcher;
        var empty = new RecordSchema().Optional(ScriptRequest.DataKey, ValueRule.Record(new RecordSchema().Optional("Name", ValueRule.Text(64))));
        dispatcher.Register(NearbyService, "DoMatchmakingNearby", empty, Enter);
        dispatcher.Register(NearbyService, "CancelMatchmakingNearby", empty, Leave);
        dispatcher.Register(NearbyService, "FindNearby", Data(new RecordSchema().Required("playerID", ValueRule.Text(IdLength))), Find);
        dispatcher.Register(NearbyService, "JoinNearby", Data(new RecordSchema().Required("pendingMatchId", ValueRule.Text(IdLength))), context => Join(context, random));
        dispatcher.Register(NearbyService, "ExitNearby", Data(new RecordSchema().Required("matchId", ValueRule.Text(IdLength)).Required("playerId", ValueRule.Text(IdLength))), Exit);
        dispatcher.Register(NearbyService, "NearbyRaceSelect", Data(new RecordSchema().Required("playerId", ValueRule.Text(IdLength)).Optional("circuitId", ValueRule.Int(1, 100_000))), SelectCircuit);
        dispatcher.Register(NearbyService, "NearbyGoRace", Data(new RecordSchema().Required("playerId", ValueRule.Text(IdLength))), GoRace);
        dispatcher.Register(NearbyService, "RaceSelectionExit", Data(new RecordSchema().Required("playerId", ValueRule.Text(IdLength))), SelectionExit);
        dispatcher.Register(NearbyService, "TestGetMatch", Data(new RecordSchema().Required("matchId", ValueRule.Text(IdLength))), context => TestGetMatch(context, content));
    }

    private static RecordSchema Data(RecordSchema data) => new RecordSchema().Required(ScriptRequest.DataKey, ValueRule.Record(data));

    /// <summary>One pairing as stored.</summary>
    internal sealed record Pairing(string MatchId, string HostId, string GuestId, string MatchGroup, JsonArray Random, bool Launched)
    {
        public string PartnerOf(string playerId) => playerId == HostId ? GuestId : HostId;
    }

    /// <summary>The player's latest pairing, launched or not; none when the player is not paired.</summary>
    internal static Pairing? PairingOf(ScriptContext context, string? matchGroup = null)
    {
        using var command = context.Command(matchGroup is null
            ? "SELECT match_id, host_id, guest_id, match_group, random, launched FROM nearby_matches WHERE host_id = $me OR guest_id = $me ORDER BY created_ms DESC, match_id LIMIT 1"
            : "SELECT match_id, host_id, guest_id, match_group, random, launched FROM nearby_matches WHERE (host_id = $me OR guest_id = $me) AND match_group = $group");
        command.Parameters.AddWithValue("$me", context.PlayerId);
        if (matchGroup is not null) command.Parameters.AddWithValue("$group", matchGroup);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Pairing(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), JsonNode.Parse(reader.GetString(4)) as JsonArray ?? [], reader.GetInt64(5) != 0);
    }

    /// <summary>The pairing in which the named player is the session player's partner; refused otherwise.</summary>
    private static Pairing Partner(ScriptContext context, string key, bool hostOnly = false, bool openOnly = true)
    {
        var named = context.Data.GetString(key);
        var pairing = PairingOf(context);
        if (pairing is null || pairing.PartnerOf(context.PlayerId) != named) throw new ScriptException(key, "not your nearby partner");
        if (openOnly && pairing.Launched) throw new ScriptException(key, "the race is already launched");
        if (hostOnly && pairing.HostId != context.PlayerId) throw new ScriptException(key, "only the host chooses the race");
        return pairing;
    }

    /// <summary>Enters the lobby with a fresh pending match (an earlier one of the player is replaced).</summary>
    private static BackendRecord Enter(ScriptContext context)
    {
        using (var command = context.Command(EnterSql))
        {
            command.Parameters.AddWithValue("$me", context.PlayerId);
            command.Parameters.AddWithValue("$id", Secrets.NewId());
            command.Parameters.AddWithValue("$now", (long)BackendDate.ToMilliseconds(context.Now));
            command.ExecuteNonQuery();
        }
        var thresholds = new JsonArray(new JsonObject { ["period"] = Period });
        return new BackendRecord().SetNode("MatchConfig", new JsonObject { ["thresholds"] = thresholds });
    }

    private static BackendRecord? Leave(ScriptContext context)
    {
        using var command = context.Command("DELETE FROM nearby_lobby WHERE player_id = $me");
        command.Parameters.AddWithValue("$me", context.PlayerId);
        command.ExecuteNonQuery();
        return null;
    }

    /// <summary>
    /// The pending matches of the other players whose offer is alive, oldest first. Each
    /// pending match's "skill" is the asking player's league points and its matched player's the
    /// owner's, so the screen's difference reads how much stronger the other team is.
    /// </summary>
    private static BackendRecord Find(ScriptContext context)
    {
        if (context.Data.GetString("playerID") != context.PlayerId) throw new ScriptException("playerID", "not the signed-in player");
        var now = (long)BackendDate.ToMilliseconds(context.Now);
        using (var alive = context.Command("UPDATE nearby_lobby SET seen_ms = $now WHERE player_id = $me"))
        {
            alive.Parameters.AddWithValue("$now", now);
            alive.Parameters.AddWithValue("$me", context.PlayerId);
            alive.ExecuteNonQuery();
        }
        var own = LeaguePoints(context, context.PlayerId);
        var matches = new JsonArray();
        var locations = new JsonArray();
        var names = new JsonArray();
        var rows = new List<(string Player, string Pending)>();
        using (var command = context.Command("SELECT player_id, pending_id FROM nearby_lobby WHERE player_id <> $me AND seen_ms >= $since ORDER BY entered_ms, player_id"))
        {
            command.Parameters.AddWithValue("$me", context.PlayerId);
            command.Parameters.AddWithValue("$since", now - (long)OfferLifetime.TotalMilliseconds);
            using var reader = command.ExecuteReader();
            while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        foreach (var (player, pending) in rows)
        {
            var save = PlayerRecords.Read(context.Connection, context.Transaction, player, PlayerRecords.Save) as JsonObject;
            matches.Add(new JsonObject
            {
                ["id"] = pending,
                ["skill"] = own,
                ["matchedPlayers"] = new JsonArray(new JsonObject { ["playerId"] = player, ["skill"] = Json.Int(save, "leaguePoints") ?? 0 }),
            });
            locations.Add(new JsonObject { ["country"] = Json.Text(save, "selectedFlag") ?? "", ["city"] = "", ["latitide"] = 0, ["longditute"] = 0 });
            names.Add(Json.Text(save, "name") ?? "Guest");
        }
        return new BackendRecord().SetNode("pendingMatches", matches).SetNode("Locations", locations).SetNode("Names", names);
    }

    private static int LeaguePoints(ScriptContext context, string player) =>
        Json.Int(PlayerRecords.Read(context.Connection, context.Transaction, player, PlayerRecords.Save), "leaguePoints") ?? 0;

    private static string Name(ScriptContext context, string player) =>
        Json.Text(PlayerRecords.Read(context.Connection, context.Transaction, player, PlayerRecords.Save), "name") ?? "Guest";

    /// <summary>
    /// Takes another player's pending match: both leave the lobby, the joiner hosts, and both are
    /// told of the pairing after this reply. A pending match already taken (or one's own) is refused.
    /// </summary>
    private static BackendRecord? Join(ScriptContext context, Random random)
    {
        string owner;
        using (var find = context.Command("SELECT player_id FROM nearby_lobby WHERE pending_id = $id AND player_id <> $me"))
        {
            find.Parameters.AddWithValue("$id", context.Data.GetString("pendingMatchId"));
            find.Parameters.AddWithValue("$me", context.PlayerId);
            owner = find.ExecuteScalar() as string ?? throw new ScriptException("pendingMatchId", "no such pending match");
        }
        using (var leave = context.Command("DELETE FROM nearby_lobby WHERE player_id IN ($me, $owner)"))
        {
            leave.Parameters.AddWithValue("$me", context.PlayerId);
            leave.Parameters.AddWithValue("$owner", owner);
            leave.ExecuteNonQuery();
        }
        // A player is in one pairing at a time: an earlier one that never launched is let go.
        using (var old = context.Command("DELETE FROM nearby_matches WHERE launched = 0 AND (host_id IN ($me, $owner) OR guest_id IN ($me, $owner))"))
        {
            old.Parameters.AddWithValue("$me", context.PlayerId);
            old.Parameters.AddWithValue("$owner", owner);
            old.ExecuteNonQuery();
        }
        double[] numbers;
        lock (random) numbers = [.. Enumerable.Range(0, SharedNumbers).Select(_ => Math.Min(99.9999, Math.Round(random.NextDouble() * 100, 4)))];
        var shared = new JsonArray(numbers.Select(n => (JsonNode?)n).ToArray());
        var pairing = new Pairing(Secrets.NewId(), context.PlayerId, owner, Secrets.NewId(), shared, false);
        using (var insert = context.Command("INSERT INTO nearby_matches (match_id, host_id, guest_id, match_group, random, created_ms) VALUES ($id, $host, $guest, $group, $random, $now)"))
        {
            insert.Parameters.AddWithValue("$id", pairing.MatchId);
            insert.Parameters.AddWithValue("$host", pairing.HostId);
            insert.Parameters.AddWithValue("$guest", pairing.GuestId);
            insert.Parameters.AddWithValue("$group", pairing.MatchGroup);
            insert.Parameters.AddWithValue("$random", shared.ToJsonString());
            insert.Parameters.AddWithValue("$now", (long)BackendDate.ToMilliseconds(context.Now));
            insert.ExecuteNonQuery();
        }
        var participants = new JsonArray(
            new JsonObject { ["id"] = pairing.HostId, ["displayName"] = Name(context, pairing.HostId) },
            new JsonObject { ["id"] = pairing.GuestId, ["displayName"] = Name(context, pairing.GuestId) });
        var message = new BackendRecord()
            .Set("matchId", pairing.MatchId)
            .SetNode("participants", participants)
            .SetNode("scriptData", new JsonObject { ["matchGroup"] = pairing.MatchGroup, ["random"] = shared.DeepClone(), ["OtherOpponentsId"] = new JsonArray() });
        context.PushMatch(pairing.HostId, WireFields.MatchFoundPush, message);
        context.PushMatch(pairing.GuestId, WireFields.MatchFoundPush, message);
        return null;
    }

    /// <summary>
    /// Leaves a pairing that has not launched, telling the partner. Every race launch sends it too:
    /// a launched pairing stays, so the race matchmaking that follows still finds its match group.
    /// </summary>
    private static BackendRecord? Exit(ScriptContext context)
    {
        if (context.Data.GetString("playerId") != context.PlayerId) throw new ScriptException("playerId", "not the signed-in player");
        var pairing = PairingOf(context);
        if (pairing is null || pairing.MatchId != context.Data.GetString("matchId") || pairing.Launched) return null;
        using var delete = context.Command("DELETE FROM nearby_matches WHERE match_id = $id");
        delete.Parameters.AddWithValue("$id", pairing.MatchId);
        delete.ExecuteNonQuery();
        context.Push(pairing.PartnerOf(context.PlayerId), SelectionExitCode, "");
        return null;
    }

    /// <summary>The host's circuit, passed to the partner; kept with the pairing.</summary>
    private static BackendRecord? SelectCircuit(ScriptContext context)
    {
        var pairing = Partner(context, "playerId", hostOnly: true);
        var data = new BackendRecord();
        if (context.Data.GetInt("circuitId") is int circuit)
        {
            data.Set("circuitId", circuit);
            using var update = context.Command("UPDATE nearby_matches SET circuit_id = $c WHERE match_id = $id");
            update.Parameters.AddWithValue("$c", circuit);
            update.Parameters.AddWithValue("$id", pairing.MatchId);
            update.ExecuteNonQuery();
        }
        context.Push(pairing.GuestId, SelectionCode, "", data);
        return null;
    }

    /// <summary>The host confirms: the pairing is launched and the partner launches too.</summary>
    private static BackendRecord? GoRace(ScriptContext context)
    {
        var pairing = Partner(context, "playerId", hostOnly: true);
        using var update = context.Command("UPDATE nearby_matches SET launched = 1 WHERE match_id = $id");
        update.Parameters.AddWithValue("$id", pairing.MatchId);
        update.ExecuteNonQuery();
        context.Push(pairing.GuestId, GoRaceCode, "");
        return null;
    }

    private static BackendRecord? SelectionExit(ScriptContext context)
    {
        var pairing = Partner(context, "playerId");
        context.Push(pairing.PartnerOf(context.PlayerId), SelectionExitCode, "");
        return null;
    }

    /// <summary>A developer look at one's own pairing; refused unless the server runs with its developer switch.</summary>
    private static BackendRecord TestGetMatch(ScriptContext context, GameContent content)
    {
        if (!content.Developer) throw new ScriptException("developer", "developer requests are refused unless the server runs with --dev");
        var pairing = PairingOf(context);
        if (pairing is null || pairing.MatchId != context.Data.GetString("matchId")) throw new ScriptException("matchId", "not your pairing");
        return new BackendRecord().Set("matchId", pairing.MatchId).Set("hostId", pairing.HostId).Set("guestId", pairing.GuestId)
            .Set("launched", pairing.Launched).Set("matchGroup", pairing.MatchGroup.ToString(CultureInfo.InvariantCulture));
    }
}
