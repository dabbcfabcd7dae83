/*
 * Runs the client's side of a real-time match: opens a link, joins with the access token, then
 * exchanges op-coded packets until either end closes. Configure comes first, then Connect; Send
 * works only once the server has confirmed the join. The connection attempt and the link report
 * from other threads, so they only queue work, and Pump runs that work and nearly all state
 * changes on the caller's thread. Each attempt has a generation number, and queued work from an
 * earlier generation is ignored. The session owns its link and disposes it on disconnect, on close
 * or when it arrives too late.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Client;

/// <summary>
/// Both kinds travel over the same link in the same way; the choice only sets the envelope's
/// "reliable" flag.
/// </summary>
public enum RealtimeDelivery
{
    Reliable,
    Unreliable,
}

/// <summary>
/// One real-time message as received: op code, sending peer and keyed data; a relayed order also
/// carries the server's number for it (0 for none), so an order sent again after a rejoin applies once.
/// </summary>
public sealed record RealtimePacket(int OpCode, int Sender, RealtimeData Data, long Sequence = 0);

/// <summary>Opens the link of a real-time match at a host and port.</summary>
public interface IRealtimeConnector
{
    /// <summary>
    /// The session takes ownership of the returned link. Failure is reported by throwing, and the
    /// token is cancelled when the session disconnects during the attempt.
    /// </summary>
    Task<IBackendLink> ConnectAsync(string host, int port, CancellationToken cancellationToken);
}

/// <summary>Real-time links to a backend process over WebSocket (ws://host:port/rt).</summary>
public sealed class WebSocketRealtimeConnector : IRealtimeConnector
{
    /// <summary>
    /// The transport's own connect timeout, ten seconds by default, applies here as well; running
    /// out of it throws, which the session reports as not ready.
    /// </summary>
    public Task<IBackendLink> ConnectAsync(string host, int port, CancellationToken cancellationToken) =>
        new WebSocketTransport(new UriBuilder("ws", host, port, RealtimeWire.Path).Uri).ConnectAsync(cancellationToken);
}

/// <summary>Names of the real-time envelope.</summary>
public static class RealtimeWire
{
    public const string Path = "/rt";
    public const string Join = "rt.join";
    public const string Joined = "rt.joined";
    public const string PeerConnected = "rt.peerConnected";
    public const string PeerDisconnected = "rt.peerDisconnected";
    public const string Packet = "rt.packet";
    public const string OpCode = "op";
    public const string Reliable = "reliable";
    public const string Peers = "peers";
    public const string Peer = "peer";
    public const string Sender = "sender";
    public const string Data = "data";
    public const string Sequence = "seq";

    /// <summary>The server's peer id; every client message is addressed to it.</summary>
    public const int ServerPeer = 0;
}

/// <summary>
/// The real-time race connection: configured with host, port and access token, then connected;
/// sends op codes with keyed data, reliably or not, and reports peers, readiness and packets.
/// Callbacks run in the owning client's pump, on the main thread.
/// </summary>
public sealed class RealtimeSession : IDisposable
{
    private readonly IRealtimeConnector _connector;
    private readonly Action<BackendLogLevel, string>? _log;
    private readonly Action<RealtimeSession> _onDisposed;
    /// <summary>
    /// The one crossing point between threads: link and connection callbacks add to it, and Pump
    /// empties it.
    /// </summary>
    private readonly ConcurrentQueue<Action> _inbound = new();
    private IBackendLink? _link;
    /// <summary>
    /// Non-null only while an attempt is under way; together with _link it tells Connect whether
    /// there is anything to start.
    /// </summary>
    private CancellationTokenSource? _connecting;
    /// <summary>
    /// Raised by Connect and by Disconnect. Queued work carries the value it started with and does
    /// nothing when that no longer matches.
    /// </summary>
    private int _generation;
    private string? _host;
    private int _port;
    private string? _accessToken;
    private Action<int>? _onPlayerConnected;
    private Action<int>? _onPlayerDisconnected;
    private Action<bool>? _onReady;
    private Action<RealtimePacket>? _onPacket;

    internal RealtimeSession(IRealtimeConnector connector, Action<BackendLogLevel, string>? log, Action<RealtimeSession> onDisposed)
    {
        _connector = connector;
        _log = log;
        _onDisposed = onDisposed;
    }

    /// <summary>
    /// True from the server's join reply until a disconnect or close, not merely while the link is
    /// open.
    /// </summary>
    public bool IsReady { get; private set; }

    /// <summary>This device's peer id in the match, once joined.</summary>
    public int? PeerId { get; private set; }

    /// <summary>
    /// Only stores the values. Host and port are read by Connect, the token when the link opens and
    /// the callbacks when they are invoked, so a change made in between takes effect at those
    /// points.
    /// </summary>
    public void Configure(string host, int port, string accessToken, Action<int> onPlayerConnected, Action<int> onPlayerDisconnected, Action<bool> onReady, Action<RealtimePacket> onPacket)
    {
        ArgumentException.ThrowIfNullOrEmpty(accessToken);
        _host = host;
        _port = port;
        _accessToken = accessToken;
        _onPlayerConnected = onPlayerConnected;
        _onPlayerDisconnected = onPlayerDisconnected;
        _onReady = onReady;
        _onPacket = onPacket;
    }

    public void Connect()
    {
        if (_accessToken is null || _host is null) throw new InvalidOperationException("Configure the session before connecting.");
        // A second call while connecting or connected does nothing; Disconnect has to come first
        // to start afresh.
        if (_link is not null || _connecting is not null) return;
        var generation = ++_generation;
        _connecting = new CancellationTokenSource();
        // The task can be discarded because ConnectAsync turns failures into queued work instead
        // of letting them go unobserved.
        _ = ConnectAsync(generation, _host, _port, _connecting.Token);
    }

    private async Task ConnectAsync(int generation, string host, int port, CancellationToken cancellationToken)
    {
        try
        {
            // The continuation may run on a pool thread, so nothing after this line touches
            // session state directly; it only queues.
            var link = await _connector.ConnectAsync(host, port, cancellationToken).ConfigureAwait(false);
            _inbound.Enqueue(() => OnConnected(generation, link));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _inbound.Enqueue(() =>
            {
                // Disconnect cancels the attempt and raises the generation, so the resulting
                // cancellation ends here without a warning or a callback.
                if (generation != _generation) return;
                _connecting = null;
                _log?.Invoke(BackendLogLevel.Warning, "Real-time connection failed: " + ex.Message);
                _onReady?.Invoke(false);
            });
        }
    }

    private void OnConnected(int generation, IBackendLink link)
    {
        // The link opened after the session had moved on. For example, Connect makes generation 1
        // and Disconnect makes it 2; the link for 1 then has no other owner and must be disposed
        // here.
        if (generation != _generation)
        {
            link.Dispose();
            return;
        }
        _connecting = null;
        _link = link;
        // Both handlers may be called on any thread, so they only queue, tagged with this link's
        // generation.
        link.Start(text => _inbound.Enqueue(() => OnMessage(generation, text)), () => _inbound.Enqueue(() => OnClosed(generation)));
        // Goes straight to the link because Send refuses everything until the join is confirmed.
        link.Send(new JsonObject { ["t"] = RealtimeWire.Join, [WireFields.Token] = _accessToken }.ToJsonString(WireJson.Options));
    }

    /// <summary>Sends one message to the given peers (the game always names the server, {0}); −1 when it could not go.</summary>
    public int Send(int opCode, RealtimeDelivery delivery, RealtimeData data, IReadOnlyList<int>? peers = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        // An open link is not enough: packets before the join reply are refused with −1.
        if (_link is null || !IsReady) return -1;
        var message = new JsonObject
        {
            ["t"] = RealtimeWire.Packet,
            [RealtimeWire.OpCode] = opCode,
            [RealtimeWire.Reliable] = delivery == RealtimeDelivery.Reliable,
            [RealtimeWire.Peers] = new JsonArray((peers ?? [RealtimeWire.ServerPeer]).Select(p => (JsonNode?)p).ToArray()),
            [RealtimeWire.Data] = data.ToJson(),
        };
        string text;
        try
        {
            text = message.ToJsonString(WireJson.Options);
        }
        catch (ArgumentException notWritable)
        {
            // A value JSON cannot carry (a float that is not a number) is refused, not sent half-way.
            _log?.Invoke(BackendLogLevel.Error, $"Real-time message {opCode} not sent: {notWritable.Message}");
            return -1;
        }
        // 1 means the link accepted the text, not that a peer has received it.
        return _link.Send(text) ? 1 : -1;
    }

    public void Disconnect()
    {
        // Raised first, so messages and the close still queued from this link, or caused by
        // disposing it below, are ignored by later pumps.
        _generation++;
        _connecting?.Cancel();
        _connecting = null;
        var link = _link;
        _link = null;
        PeerId = null;
        link?.Close();
        link?.Dispose();
        if (IsReady)
        {
            IsReady = false;
            // Queued instead of called, so the callback runs inside Pump like the others. It
            // carries no generation check, since the raised number would otherwise silence it.
            _inbound.Enqueue(() => _onReady?.Invoke(false));
        }
    }

    internal void Pump()
    {
        // The count is fixed at the start, so work queued by a callback waits for the next call.
        // With three items queued, a fourth added by the first runs next time, and a pump cannot
        // loop endlessly.
        var count = _inbound.Count;
        for (var i = 0; i < count && _inbound.TryDequeue(out var work); i++)
        {
            // Caught per item, so one failing callback is logged and the rest of the queue still
            // runs.
            try
            {
                work();
            }
            catch (Exception ex)
            {
                _log?.Invoke(BackendLogLevel.Error, "Real-time callback failed: " + ex);
            }
        }
    }

    private void OnMessage(int generation, string text)
    {
        if (generation != _generation) return;
        var message = WireJson.ParseObject(text);
        var peer = message is null ? null : BackendRecord.ToInt(message[RealtimeWire.Peer]);
        // Text that is not a JSON object gives a null kind and ends in the default branch.
        switch ((string?)message?["t"])
        {
            case RealtimeWire.Joined:
                PeerId = peer;
                IsReady = true;
                _onReady?.Invoke(true);
                break;
            // Without a readable peer number the guard fails, and the message is dropped in the
            // default branch as an unknown kind.
            case RealtimeWire.PeerConnected when peer is int connected:
                _onPlayerConnected?.Invoke(connected);
                break;
            case RealtimeWire.PeerDisconnected when peer is int gone:
                _onPlayerDisconnected?.Invoke(gone);
                break;
            case RealtimeWire.Packet:
                var op = BackendRecord.ToInt(message![RealtimeWire.OpCode]);
                // A packet that names no sender counts as coming from the server, peer 0.
                var sender = BackendRecord.ToInt(message[RealtimeWire.Sender]) ?? RealtimeWire.ServerPeer;
                var data = RealtimeData.FromJson(message[RealtimeWire.Data]);
                // A missing number means an unnumbered packet and becomes 0, while one that is
                // present but unreadable becomes −1, which the next check rejects. So 7 passes as
                // 7, and −3 is dropped.
                var sequence = message[RealtimeWire.Sequence] is null ? 0 : BackendRecord.ToLong(message[RealtimeWire.Sequence]) ?? -1;
                if (op is int code && data is not null && sequence >= 0) _onPacket?.Invoke(new RealtimePacket(code, sender, data, sequence));
                else _log?.Invoke(BackendLogLevel.Warning, "Dropped a malformed real-time message.");
                break;
            default:
                _log?.Invoke(BackendLogLevel.Warning, "Dropped a real-time message of unknown kind.");
                break;
        }
    }

    private void OnClosed(int generation)
    {
        // After Disconnect or a newer Connect this close belongs to an old link and must not clear
        // the current one.
        if (generation != _generation) return;
        _link?.Dispose();
        _link = null;
        PeerId = null;
        // Only a session that had joined reports the loss; the state is cleared before the
        // callback, so the callback may call Connect again.
        if (!IsReady) return;
        IsReady = false;
        _onReady?.Invoke(false);
    }

    public void Dispose()
    {
        // Disconnects before telling the owner, so the link is already released when _onDisposed
        // runs.
        Disconnect();
        _onDisposed(this);
    }
}
