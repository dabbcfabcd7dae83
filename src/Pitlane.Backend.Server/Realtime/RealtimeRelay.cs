using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Security;

namespace Pitlane.Backend.Server.Realtime;

/// <summary>The op codes of a real-time race.</summary>
public static class RealtimeOpCodes
{
    public const int CalculateTimeDelta = 101;
    public const int SyncClock = 102;
    public const int MasterClientId = 103;
    public const int Ready = 1001;
    public const int RaceNotFound = 1002;
    public const int SessionExpired = 1003;
    public const int StartRaceClient = 1004;
    public const int StartRaceServer = 1005;
    public const int CarsUpdate = 2001;
    public const int SwitchTireEvent = 3001;
    public const int PitStopEvent = 3002;
    public const int DriveModeEvent = 3003;
    public const int ClientCarsUpdate = 3004;
    public const int BoostEvent = 3005;
    public const int RaceRanking = 3006;
    public const int RaceEnded = 4001;
}

/// <summary>A real-time match: its players, the host, and each player's access token.</summary>
public sealed class RealtimeMatch
{
    internal RealtimeMatch(string id, IReadOnlyList<string> players, string host, DateTime created)
    {
        Id = id;
        Players = players;
        HostPlayerId = host;
        Created = created;
        AccessTokens = players.ToDictionary(p => p, _ => Secrets.NewToken());
    }

    public string Id { get; }

    public IReadOnlyList<string> Players { get; }

    public string HostPlayerId { get; }

    public DateTime Created { get; }

    /// <summary>Player id → the token that player connects with; handed out in that player's match-found message only.</summary>
    public IReadOnlyDictionary<string, string> AccessTokens { get; }

    internal Dictionary<string, RealtimeConnection> Connected { get; } = [];

    internal HashSet<string> StartRequests { get; } = [];

    internal bool Announced { get; set; }

    internal int PeerOf(string playerId) => Players.ToList().IndexOf(playerId) + 1;
}

/// <summary>
/// The server side of real-time races. Rules: a player joins with its match token; once every
/// player is in, all get the server clock (102), the host's id (103) and Ready (1001); the race
/// starts (1005) when every player has pressed start (1004). The host's car positions (3004) go
/// to every player as 2001, the host included; tyre, drive-mode and boost orders go back to every
/// player, the sender included, because the sender applies them only when they return; pit-stop
/// orders (applied by the sender at once) and the host's ranking go to the other players only.
/// Race ends (4001) are reported through <see cref="RaceEnded"/>, not relayed. Malformed
/// messages and messages from non-hosts that only the host may send are dropped.
/// </summary>
public sealed class RealtimeRelay : IDisposable
{
    private readonly BackendServerOptions _options;
    private readonly ILogger _logger;
    private readonly object _gate = new();
    private readonly Dictionary<string, RealtimeMatch> _matches = [];
    private readonly Dictionary<string, (RealtimeMatch Match, string PlayerId)> _byToken = new(StringComparer.Ordinal);

    internal RealtimeRelay(BackendServerOptions options, ILogger logger)
    {
        _options = options;
        _logger = logger;
    }

    /// <summary>A finished or retired car: match id, player id and the 4001 fields.</summary>
    public event Action<string, string, RealtimeData>? RaceEnded;

    private DateTime Now => _options.Clock.GetUtcNow().UtcDateTime;

    public RealtimeMatch CreateMatch(IReadOnlyList<string> playerIds, string hostPlayerId)
    {
        if (playerIds.Count == 0 || !playerIds.Contains(hostPlayerId) || playerIds.Distinct().Count() != playerIds.Count)
            throw new ArgumentException("A match needs distinct players, the host among them.", nameof(playerIds));
        lock (_gate)
        {
            // Matches nobody is in any more once they are past their joining time are let go.
            foreach (var stale in _matches.Values.Where(m => m.Connected.Count == 0 && Now - m.Created > _options.MatchLifetime).ToList())
            {
                _matches.Remove(stale.Id);
                foreach (var token in stale.AccessTokens.Values) _byToken.Remove(token);
            }
            var match = new RealtimeMatch(Secrets.NewId(), playerIds.ToList(), hostPlayerId, Now);
            _matches[match.Id] = match;
            foreach (var (player, token) in match.AccessTokens) _byToken[token] = (match, player);
            return match;
        }
    }

    public void EndMatch(string matchId)
    {
        List<RealtimeConnection> connections;
        lock (_gate)
        {
            if (!_matches.Remove(matchId, out var match)) return;
            foreach (var token in match.AccessTokens.Values) _byToken.Remove(token);
            connections = [.. match.Connected.Values];
            match.Connected.Clear();
        }
        foreach (var connection in connections) connection.Close();
    }

    public RealtimeConnection Accept(Func<string, bool> send, Action close) => new(this, send, close);

    internal void Receive(RealtimeConnection connection, string text)
    {
        JsonObject? message;
        try
        {
            message = text.Length <= WireJson.MaxMessageBytes ? JsonNode.Parse(text, documentOptions: WireJson.DocumentOptions) as JsonObject : null;
        }
        catch (JsonException)
        {
            message = null;
        }
        var kind = message?["t"] is JsonValue k && k.GetValueKind() == JsonValueKind.String ? k.GetValue<string>() : null;
        if (kind == RealtimeWire.Join && message![WireFields.Token] is JsonValue t && t.GetValueKind() == JsonValueKind.String) Join(connection, t.GetValue<string>());
        else if (kind == RealtimeWire.Packet && connection.Match is not null) Packet(connection, message!);
        else _logger.LogDebug("Dropped a malformed real-time message");
    }

    private void Join(RealtimeConnection connection, string token)
    {
        RealtimeConnection? replaced;
        RealtimeMatch match;
        string player;
        List<RealtimeConnection> others;
        lock (_gate)
        {
            if (!_byToken.TryGetValue(token, out var entry))
            {
                connection.SendPacket(RealtimeOpCodes.RaceNotFound, new RealtimeData());
                connection.Close();
                return;
            }
            (match, player) = entry;
            if (Now - match.Created > _options.MatchLifetime && !match.Connected.ContainsKey(player))
            {
                connection.SendPacket(RealtimeOpCodes.SessionExpired, new RealtimeData());
                connection.Close();
                return;
            }
            match.Connected.TryGetValue(player, out replaced);
            others = match.Connected.Where(p => p.Key != player).Select(p => p.Value).ToList();
            match.Connected[player] = connection;
            connection.Match = match;
            connection.PlayerId = player;
            connection.Peer = match.PeerOf(player);
        }
        if (replaced is not null && !ReferenceEquals(replaced, connection)) replaced.Close();
        connection.Send(new JsonObject { ["t"] = RealtimeWire.Joined, [RealtimeWire.Peer] = connection.Peer });
        foreach (var other in others)
        {
            other.Send(new JsonObject { ["t"] = RealtimeWire.PeerConnected, [RealtimeWire.Peer] = connection.Peer });
            connection.Send(new JsonObject { ["t"] = RealtimeWire.PeerConnected, [RealtimeWire.Peer] = other.Peer });
        }
        AnnounceWhenComplete(match);
    }

    private void AnnounceWhenComplete(RealtimeMatch match)
    {
        List<RealtimeConnection> all;
        lock (_gate)
        {
            if (match.Announced || match.Connected.Count != match.Players.Count) return;
            match.Announced = true;
            all = [.. match.Connected.Values];
        }
        var nowMs = (long)BackendDate.ToMilliseconds(Now);
        foreach (var peer in all)
        {
            peer.SendPacket(RealtimeOpCodes.SyncClock, new RealtimeData().SetLong(1, nowMs));
            peer.SendPacket(RealtimeOpCodes.MasterClientId, new RealtimeData().SetString(1, match.HostPlayerId));
            peer.SendPacket(RealtimeOpCodes.Ready, new RealtimeData());
        }
    }

    private void Packet(RealtimeConnection connection, JsonObject message)
    {
        var op = BackendRecord.ToInt(message[RealtimeWire.OpCode]);
        var data = RealtimeData.FromJson(message[RealtimeWire.Data]);
        var match = connection.Match!;
        if (op is null || data is null) return;
        var isHost = connection.PlayerId == match.HostPlayerId;
        switch (op.Value)
        {
            case RealtimeOpCodes.CalculateTimeDelta when data.GetLong(1) is long clientTime:
                connection.SendPacket(RealtimeOpCodes.CalculateTimeDelta, new RealtimeData().SetLong(1, clientTime).SetLong(2, (long)BackendDate.ToMilliseconds(Now)));
                break;
            case RealtimeOpCodes.StartRaceClient when data.GetInt(1) is not null:
                bool start;
                lock (_gate) start = match.StartRequests.Add(connection.PlayerId!) && match.StartRequests.Count == match.Players.Count;
                if (start) Broadcast(match, null, RealtimeOpCodes.StartRaceServer, new RealtimeData());
                break;
            case RealtimeOpCodes.ClientCarsUpdate when isHost && data.GetInt(1) is not null:
                Broadcast(match, null, RealtimeOpCodes.CarsUpdate, data);
                break;
            case RealtimeOpCodes.SwitchTireEvent or RealtimeOpCodes.DriveModeEvent when HasInts(data, 3):
                Broadcast(match, null, op.Value, data);
                break;
            case RealtimeOpCodes.BoostEvent when HasInts(data, 2):
                Broadcast(match, null, op.Value, data);
                break;
            case RealtimeOpCodes.PitStopEvent when HasInts(data, 3):
                Broadcast(match, connection, op.Value, data);
                break;
            case RealtimeOpCodes.RaceRanking when isHost && data.GetInt(1) is not null:
                Broadcast(match, connection, op.Value, data);
                break;
            case RealtimeOpCodes.RaceEnded when IsRaceEnd(data):
                RaceEnded?.Invoke(match.Id, connection.PlayerId!, data);
                break;
            default:
                _logger.LogDebug("Dropped real-time op {Op}", op.Value);
                break;
        }
    }

    private static bool HasInts(RealtimeData data, uint count)
    {
        for (uint key = 1; key <= count; key++)
        {
            if (data.GetInt(key) is null) return false;
        }
        return true;
    }

    private static bool IsRaceEnd(RealtimeData data) =>
        data.GetString(1) is not null && data.GetInt(2) is not null && data.GetInt(3) is not null && data.GetInt(4) is not null
        && data.GetFloat(5) is not null && data.GetInt(6) is not null && data.GetInt(7) is not null && data.GetInt(8) is not null;

    private void Broadcast(RealtimeMatch match, RealtimeConnection? except, int op, RealtimeData data)
    {
        List<RealtimeConnection> peers;
        lock (_gate) peers = match.Connected.Values.Where(c => !ReferenceEquals(c, except)).ToList();
        foreach (var peer in peers) peer.SendPacket(op, data);
    }

    internal void Closed(RealtimeConnection connection)
    {
        List<RealtimeConnection> others;
        lock (_gate)
        {
            var match = connection.Match;
            if (match is null || connection.PlayerId is null || !match.Connected.TryGetValue(connection.PlayerId, out var held) || !ReferenceEquals(held, connection)) return;
            match.Connected.Remove(connection.PlayerId);
            others = [.. match.Connected.Values];
        }
        foreach (var other in others) other.Send(new JsonObject { ["t"] = RealtimeWire.PeerDisconnected, [RealtimeWire.Peer] = connection.Peer });
    }

    public void Dispose()
    {
        List<string> ids;
        lock (_gate) ids = [.. _matches.Keys];
        foreach (var id in ids) EndMatch(id);
    }
}

/// <summary>One real-time link as the relay sees it.</summary>
public sealed class RealtimeConnection
{
    private readonly RealtimeRelay _relay;
    private readonly Func<string, bool> _send;
    private readonly Action _close;
    private readonly object _gate = new();
    private volatile bool _closed;

    internal RealtimeConnection(RealtimeRelay relay, Func<string, bool> send, Action close)
    {
        _relay = relay;
        _send = send;
        _close = close;
    }

    internal RealtimeMatch? Match { get; set; }

    internal string? PlayerId { get; set; }

    internal int Peer { get; set; }

    public void Receive(string text)
    {
        lock (_gate)
        {
            if (!_closed) _relay.Receive(this, text);
        }
    }

    public void Closed()
    {
        _closed = true;
        _relay.Closed(this);
    }

    internal void Close()
    {
        _closed = true;
        _relay.Closed(this);
        _close();
    }

    internal bool Send(JsonObject message) => !_closed && _send(message.ToJsonString(WireJson.Options));

    internal bool SendPacket(int op, RealtimeData data) => Send(new JsonObject
    {
        ["t"] = RealtimeWire.Packet,
        [RealtimeWire.OpCode] = op,
        [RealtimeWire.Sender] = RealtimeWire.ServerPeer,
        [RealtimeWire.Data] = data.ToJson(),
    });
}
