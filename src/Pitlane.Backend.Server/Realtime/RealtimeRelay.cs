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

/// <summary>A real-time match: its players, the host, each player's access token and grid slots.</summary>
public sealed class RealtimeMatch
{
    internal RealtimeMatch(string id, IReadOnlyList<string> players, string host, DateTime created, IReadOnlyDictionary<string, IReadOnlyList<int>>? cars, int carCount, int carBufferSize)
    {
        Id = id;
        Players = players;
        HostPlayerId = host;
        Created = created;
        AccessTokens = players.ToDictionary(p => p, _ => Secrets.NewToken());
        CarsOf = players.ToDictionary(p => p, p => (IReadOnlySet<int>)(cars is not null && cars.TryGetValue(p, out var own) ? own.ToHashSet() : []));
        CarCount = carCount;
        CarBufferSize = carBufferSize;
    }

    /// <summary>Player id → the grid slots (car indices) that player may give orders to.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<int>> CarsOf { get; }

    public int CarCount { get; }

    public int CarBufferSize { get; }

    /// <summary>Cars in the host's frames: set by its first frame (a race may fill fewer than the grid's slots).</summary>
    public int FrameCars { get; internal set; }

    /// <summary>The newest frame the host has sent (0 before its first).</summary>
    public int HostLastFrame { get; internal set; }

    /// <summary>Every order relayed so far with its number, resent to a player that rejoins.</summary>
    internal List<(long Sequence, int Op, RealtimeData Data)> Orders { get; } = [];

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
/// player is in, all get the server clock (102), the host's id (103) and Ready (1001); players
/// still missing when the joining time is over leave the others a 1003 and the match ends. The
/// race starts (1005) when every player has pressed start (1004). The host's car positions (3004)
/// go to every player as 2001, the host included. Orders (tyre, pit stop, drive mode, boost) and
/// the host's running order (3006) go back to every player, the sender included, because every
/// device applies them only when they return: each is restamped no earlier than the host's last
/// frame + car buffer + 2 (no device runs further than car buffer + 1 frames past the last frame
/// it received, so both get the order before closing its frame) and numbered, and a player that
/// rejoins within the match gets the clock, the host and every order again under the same numbers.
/// The host's first frame fixes how many cars every later frame and running order must name (a
/// race may fill fewer than the grid's slots). A player orders only its own grid slots, with values
/// in range and frames at most
/// <see cref="MaxFramesAhead"/> past the host's. Race ends (4001) are reported through
/// <see cref="RaceEnded"/>, not relayed. Malformed, foreign and out-of-range messages are dropped
/// with a log line.
/// </summary>
public sealed class RealtimeRelay : IDisposable
{
    private readonly BackendServerOptions _options;
    private readonly ILogger _logger;
    private readonly object _gate = new();
    private readonly Dictionary<string, RealtimeMatch> _matches = [];
    private readonly Dictionary<string, (RealtimeMatch Match, string PlayerId)> _byToken = new(StringComparer.Ordinal);
    private readonly ITimer _joinTimer;
    private long _sequence;

    /// <summary>How far past the host's last frame an order may be stamped (about five minutes of race).</summary>
    public const int MaxFramesAhead = 3000;

    /// <summary>Tyre indices an order may name.</summary>
    public const int MaxTireIndex = 15;

    /// <summary>Drive modes run from 0 (two steps down) to 4 (two steps up).</summary>
    public const int MaxDriveMode = 4;

    internal RealtimeRelay(BackendServerOptions options, ILogger logger)
    {
        _options = options;
        _logger = logger;
        _joinTimer = options.Clock.CreateTimer(_ => ExpireLateJoins(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>A finished or retired car: match id, player id and the 4001 fields.</summary>
    public event Action<string, string, RealtimeData>? RaceEnded;

    private DateTime Now => _options.Clock.GetUtcNow().UtcDateTime;

    /// <param name="cars">Each player's grid slots; a player without any can give no orders.</param>
    public RealtimeMatch CreateMatch(IReadOnlyList<string> playerIds, string hostPlayerId, IReadOnlyDictionary<string, IReadOnlyList<int>>? cars = null, int carCount = 14, int carBufferSize = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(carCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(carBufferSize, 1);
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
            var match = new RealtimeMatch(Secrets.NewId(), playerIds.ToList(), hostPlayerId, Now, cars, carCount, carBufferSize);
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

    /// <summary>Ends the matches whose joining time is over before every player came in, telling the players in (1003).</summary>
    public void ExpireLateJoins()
    {
        List<RealtimeMatch> late;
        lock (_gate) late = _matches.Values.Where(m => !m.Announced && Now - m.Created > _options.MatchJoinTime).ToList();
        foreach (var match in late)
        {
            List<RealtimeConnection> inside;
            lock (_gate) inside = [.. match.Connected.Values];
            _logger.LogInformation("Real-time match {Match} expired with {Count} of {Players} players in", match.Id, inside.Count, match.Players.Count);
            foreach (var connection in inside) connection.SendPacket(RealtimeOpCodes.SessionExpired, new RealtimeData());
            EndMatch(match.Id);
        }
    }

    internal void Receive(RealtimeConnection connection, string text)
    {
        var message = text.Length <= WireJson.MaxMessageBytes ? WireJson.ParseObject(text) : null;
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
            if ((Now - match.Created > _options.MatchLifetime || (!match.Announced && Now - match.Created > _options.MatchJoinTime)) && !match.Connected.ContainsKey(player))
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
        if (!AnnounceWhenComplete(match)) Resume(match, connection);
    }

    /// <summary>A player back in a running match: the clock, the host and every order so far, under their first numbers.</summary>
    private void Resume(RealtimeMatch match, RealtimeConnection connection)
    {
        List<(long Sequence, int Op, RealtimeData Data)> orders;
        lock (_gate)
        {
            if (!match.Announced) return;
            orders = [.. match.Orders];
        }
        connection.SendPacket(RealtimeOpCodes.SyncClock, new RealtimeData().SetLong(1, (long)BackendDate.ToMilliseconds(Now)));
        connection.SendPacket(RealtimeOpCodes.MasterClientId, new RealtimeData().SetString(1, match.HostPlayerId));
        foreach (var (sequence, op, data) in orders) connection.SendPacket(op, data, sequence);
    }

    private bool AnnounceWhenComplete(RealtimeMatch match)
    {
        List<RealtimeConnection> all;
        lock (_gate)
        {
            if (match.Announced || match.Connected.Count != match.Players.Count) return false;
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
        return true;
    }

    private void Packet(RealtimeConnection connection, JsonObject message)
    {
        var op = BackendRecord.ToInt(message[RealtimeWire.OpCode]);
        var data = RealtimeData.FromJson(message[RealtimeWire.Data]);
        var match = connection.Match!;
        var player = connection.PlayerId!;
        if (op is null || data is null)
        {
            _logger.LogWarning("Dropped a malformed real-time packet from player {Player}", player);
            return;
        }
        var isHost = player == match.HostPlayerId;
        switch (op.Value)
        {
            case RealtimeOpCodes.CalculateTimeDelta when data.GetLong(1) is long clientTime:
                connection.SendPacket(RealtimeOpCodes.CalculateTimeDelta, new RealtimeData().SetLong(1, clientTime).SetLong(2, (long)BackendDate.ToMilliseconds(Now)));
                return;
            case RealtimeOpCodes.StartRaceClient when data.GetInt(1) is not null:
                bool start;
                lock (_gate) start = match.StartRequests.Add(player) && match.StartRequests.Count == match.Players.Count;
                if (start) Broadcast(match, null, RealtimeOpCodes.StartRaceServer, new RealtimeData());
                return;
            case RealtimeOpCodes.ClientCarsUpdate when isHost && CarsFrame(match, data) is int frame:
                lock (_gate)
                {
                    match.HostLastFrame = Math.Max(match.HostLastFrame, frame);
                    match.FrameCars = data.Count - 1;
                }
                Broadcast(match, null, RealtimeOpCodes.CarsUpdate, data);
                return;
            case RealtimeOpCodes.SwitchTireEvent or RealtimeOpCodes.PitStopEvent or RealtimeOpCodes.DriveModeEvent or RealtimeOpCodes.BoostEvent
                when Order(match, player, op.Value, data) is { } order:
                Relay(match, op.Value, order);
                return;
            case RealtimeOpCodes.RaceRanking when isHost && Ranking(match, data) is { } ranking:
                Relay(match, op.Value, ranking);
                return;
            case RealtimeOpCodes.RaceEnded when IsRaceEnd(data):
                RaceEnded?.Invoke(match.Id, player, data);
                return;
            default:
                _logger.LogWarning("Dropped real-time op {Op} from player {Player}: malformed, out of range or not this player's to send", op.Value, player);
                return;
        }
    }

    /// <summary>The frame of a host frame message whose every car has a finite position and heading; null otherwise.</summary>
    private int? CarsFrame(RealtimeMatch match, RealtimeData data)
    {
        var cars = data.Count - 1;
        int known;
        lock (_gate) known = match.FrameCars;
        if (data.GetInt(1) is not int frame || frame < 0 || frame > match.HostLastFrame + MaxFramesAhead || cars < 1 || cars > match.CarCount || (known != 0 && cars != known)) return null;
        for (var k = 0; k < cars; k++)
        {
            if (data.GetData((uint)k + 2) is not { } car || car.Count != 3) return null;
            for (uint key = 1; key <= 3; key++)
            {
                if (car.GetFloat(key) is not float value || !float.IsFinite(value)) return null;
            }
        }
        return frame;
    }

    /// <summary>The frame an order or ranking applies at: its own, but never before every device can have it.</summary>
    private static int Restamp(RealtimeMatch match, int frame) => Math.Max(frame, match.HostLastFrame + match.CarBufferSize + 2);

    /// <summary>A player's order for one of its own cars with a value in range, restamped; null when it may not pass.</summary>
    private static RealtimeData? Order(RealtimeMatch match, string player, int op, RealtimeData data)
    {
        var fields = op == RealtimeOpCodes.BoostEvent ? 2 : 3;
        if (!HasInts(data, (uint)fields) || data.Count != fields) return null;
        var frame = data.GetInt(1)!.Value;
        var car = data.GetInt(2)!.Value;
        if (frame < 0 || frame > match.HostLastFrame + MaxFramesAhead || !match.CarsOf[player].Contains(car)) return null;
        var order = new RealtimeData().SetInt(1, Restamp(match, frame)).SetInt(2, car);
        if (op == RealtimeOpCodes.BoostEvent) return order;
        var value = data.GetInt(3)!.Value;
        var inRange = op switch
        {
            RealtimeOpCodes.SwitchTireEvent => value is >= 0 and <= MaxTireIndex,
            RealtimeOpCodes.PitStopEvent => value is 0 or 1,
            _ => value is >= 0 and <= MaxDriveMode,
        };
        return inRange ? order.SetInt(3, value) : null;
    }

    /// <summary>The host's running order: every car index once, restamped; null otherwise.</summary>
    private static RealtimeData? Ranking(RealtimeMatch match, RealtimeData data)
    {
        var cars = match.FrameCars > 0 ? match.FrameCars : match.CarCount;
        if (data.GetInt(1) is not int frame || frame < 0 || frame > match.HostLastFrame + MaxFramesAhead || data.Count != cars + 1) return null;
        var seen = new HashSet<int>();
        var ranking = new RealtimeData().SetInt(1, Restamp(match, frame));
        for (var k = 0; k < cars; k++)
        {
            if (data.GetInt((uint)k + 2) is not int car || car < 0 || car >= cars || !seen.Add(car)) return null;
            ranking.SetInt((uint)k + 2, car);
        }
        return ranking;
    }

    private void Relay(RealtimeMatch match, int op, RealtimeData data)
    {
        List<RealtimeConnection> peers;
        long sequence;
        lock (_gate)
        {
            sequence = ++_sequence;
            match.Orders.Add((sequence, op, data));
            peers = [.. match.Connected.Values];
        }
        foreach (var peer in peers) peer.SendPacket(op, data, sequence);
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
        _joinTimer.Dispose();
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

    internal bool SendPacket(int op, RealtimeData data, long sequence = 0)
    {
        var message = new JsonObject
        {
            ["t"] = RealtimeWire.Packet,
            [RealtimeWire.OpCode] = op,
            [RealtimeWire.Sender] = RealtimeWire.ServerPeer,
            [RealtimeWire.Data] = data.ToJson(),
        };
        if (sequence > 0) message[RealtimeWire.Sequence] = sequence;
        return Send(message);
    }
}
