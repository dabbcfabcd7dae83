using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Client;

/// <summary>
/// What the game talks to the backend through. Every call is made on the game's main thread;
/// every reply, push and availability change is queued and handed out by <see cref="Pump"/>,
/// which the game calls once per frame, so a callback never runs inside the call that caused it
/// and never overlaps the frame's own work.
/// </summary>
public sealed class BackendClient : IBackendClient, IDisposable
{
    private const string ErrorKey = "error";

    private readonly IBackendTransport _transport;
    private readonly BackendClientOptions _options;
    private readonly ConcurrentQueue<Action> _inbound = new();
    private readonly Dictionary<long, Pending> _pending = [];
    private readonly List<(JsonObject Message, bool CarriesToken)> _outbox = [];
    private readonly List<RealtimeSession> _realtimeSessions = [];
    private IBackendLink? _link;
    private CancellationTokenSource? _connecting;
    private int _generation;
    private long _nextId;
    private string? _token;
    private bool _resuming;
    private bool _disposed;
    private bool _pumping;

    public BackendClient(IBackendTransport transport, BackendClientOptions? options = null)
    {
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _options = options ?? new BackendClientOptions();
    }

    /// <summary>The link is open (and a kept session, if any, has been tried again).</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>The link carries an authenticated session.</summary>
    public bool IsAuthenticated { get; private set; }

    /// <summary>The player the session acts as; kept across reconnects, cleared by <see cref="Reset"/>.</summary>
    public string? PlayerId { get; private set; }

    public string DeviceId => _options.DeviceId;

    /// <summary>Raised with true when the backend becomes reachable and false when it is lost.</summary>
    public event Action<bool>? AvailabilityChanged;

    public event Action<ScriptMessage>? ScriptMessageReceived;

    public event Action<TeamChatMessage>? TeamChatReceived;

    /// <summary>The backend has closed this connection on its own (shut down, or the session was taken elsewhere).</summary>
    public event Action? ConnectionEndedByBackend;

    public event Action<MatchMessage>? MatchFound;

    public event Action<MatchMessage>? MatchNotFound;

    public event Action<MatchMessage>? MatchUpdated;

    public event Action<UploadCompleteMessage>? UploadComplete;

    // ----- connection --------------------------------------------------------------------------

    /// <summary>Opens the link when there is none; does nothing while one is open or opening.</summary>
    public void Reconnect()
    {
        ThrowIfDisposed();
        if (_link is not null || _connecting is not null) return;
        var generation = ++_generation;
        var cancel = new CancellationTokenSource();
        _connecting = cancel;
        _ = ConnectAsync(generation, cancel.Token);
    }

    private async Task ConnectAsync(int generation, CancellationToken cancellationToken)
    {
        try
        {
            var link = await _transport.ConnectAsync(cancellationToken).ConfigureAwait(false);
            _inbound.Enqueue(() => OnConnected(generation, link));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _inbound.Enqueue(() => OnConnectFailed(generation, ex.Message));
        }
    }

    /// <summary>Forgets the session and opens a fresh link: the next request needs a new authentication.</summary>
    public void Reset()
    {
        ThrowIfDisposed();
        _token = null;
        PlayerId = null;
        DropLink("reset");
        Reconnect();
    }

    /// <summary>Closes the link and stays offline until <see cref="Reconnect"/>.</summary>
    public void Disconnect()
    {
        ThrowIfDisposed();
        DropLink("disconnected");
    }

    private void DropLink(string reason)
    {
        _generation++;
        _connecting?.Cancel();
        _connecting = null;
        var link = _link;
        _link = null;
        link?.Close();
        link?.Dispose();
        _outbox.Clear();
        _resuming = false;
        IsAuthenticated = false;
        FailAllPending(reason);
        SetAvailable(false);
    }

    // ----- the frame pump -----------------------------------------------------------------------

    /// <summary>
    /// Delivers what has arrived since the last call, then fails requests whose time is up.
    /// Only work queued before the call runs now; what the callbacks cause waits for the next frame.
    /// </summary>
    public void Pump()
    {
        ThrowIfDisposed();
        _pumping = true;
        try
        {
            var count = _inbound.Count;
            for (var i = 0; i < count && _inbound.TryDequeue(out var work); i++) Run(work);
            ExpireRequests();
            foreach (var session in _realtimeSessions.ToArray()) session.Pump();
        }
        finally
        {
            _pumping = false;
        }
    }

    private void ExpireRequests()
    {
        if (_pending.Count == 0) return;
        var now = _options.Clock.GetTimestamp();
        // Runs every frame while a request waits: nothing is allocated until one is late.
        List<(long Id, Pending Pending)>? expired = null;
        foreach (var (id, pending) in _pending)
        {
            if (pending.Deadline <= now)
            {
                (expired ??= []).Add((id, pending));
            }
        }
        if (expired is null)
        {
            return;
        }
        foreach (var (id, pending) in expired)
        {
            _pending.Remove(id);
            Log(BackendLogLevel.Warning, $"Request {pending.Description} got no reply in time.");
            Deliver(pending, ScriptReply.LocalError(ErrorKey, "timeout"));
        }
    }

    // ----- requests -----------------------------------------------------------------------------

    /// <summary>Sends a script event; the callback gets the reply in a later <see cref="Pump"/>.</summary>
    public void Send(ScriptRequest request, Action<ScriptReply> callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        var message = new JsonObject
        {
            [WireFields.EventKey] = request.EventKey,
            [WireFields.Attributes] = request.AttributesNode.DeepClone(),
        };
        Request(WireFields.Script, message, request.MaxResponseTimeMs, PendingKind.Script, request.EventKey, callback);
    }

    /// <summary>Authenticates this device; a device the backend has not seen becomes a new player.</summary>
    public void AuthenticateDevice(Action<AuthenticationReply> callback) => AuthenticateDevice(null, null, callback);

    public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> callback)
    {
        var message = new JsonObject
        {
            [WireFields.DeviceId] = deviceId ?? _options.DeviceId,
            [WireFields.DeviceOs] = deviceOs ?? _options.DeviceOs,
        };
        Request(WireFields.DeviceAuth, message, null, PendingKind.Auth, "device authentication", r => callback(AuthenticationReply.From(r)));
    }

    public void AuthenticatePassword(string userName, string password, Action<AuthenticationReply> callback)
    {
        var message = new JsonObject { [WireFields.UserName] = userName, [WireFields.Password] = password };
        Request(WireFields.PasswordAuth, message, null, PendingKind.Auth, "password authentication", r => callback(AuthenticationReply.From(r)));
    }

    /// <summary>Registers a user name and password; an authenticated device player keeps its progress under them.</summary>
    public void Register(string userName, string password, string? displayName, Action<AuthenticationReply> callback)
    {
        var message = new JsonObject { [WireFields.UserName] = userName, [WireFields.Password] = password, [WireFields.DisplayName] = displayName };
        Request(WireFields.Register, message, null, PendingKind.Auth, "registration", r => callback(AuthenticationReply.From(r)));
    }

    /// <summary>Signs in with the account token kept on this device; the reply carries the next one.</summary>
    public void AuthenticateToken(string accountToken, Action<AuthenticationReply> callback)
    {
        var message = new JsonObject { [WireFields.AccountToken] = accountToken };
        Request(WireFields.TokenAuth, message, null, PendingKind.Auth, "token authentication", r => callback(AuthenticationReply.From(r)));
    }

    /// <summary>Makes an account token stop working (signing out).</summary>
    public void RevokeAccountToken(string accountToken, Action<ScriptReply> callback) =>
        Request(WireFields.RevokeToken, new JsonObject { [WireFields.AccountToken] = accountToken }, null, PendingKind.Script, "sign-out", callback);

    /// <summary>Asks for a web address to post one file to; the upload-complete push follows the post.</summary>
    public void GetUploadUrl(Action<FileAddressReply> callback) =>
        Request(WireFields.UploadUrl, [], null, PendingKind.File, "upload address", r => callback(r as FileAddressReply ?? new FileAddressReply(true, r.Errors, null)));

    /// <summary>
    /// Hands a picture to the file store in the message itself (for a backend without web
    /// addresses); the reply carries the new upload id, and the upload-complete push follows.
    /// </summary>
    public void PutFile(byte[] data, string contentType, Action<FileDataReply> callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        var message = new JsonObject { [WireFields.FileData] = Convert.ToBase64String(data), [WireFields.ContentType] = contentType };
        Request(WireFields.FilePut, message, null, PendingKind.FileData, "file upload", r => callback(r as FileDataReply ?? new FileDataReply(true, r.Errors, null, null, null)));
    }

    /// <summary>Fetches an uploaded file's bytes in the reply itself.</summary>
    public void GetFile(string uploadId, Action<FileDataReply> callback) =>
        Request(WireFields.FileGet, new JsonObject { [WireFields.UploadId] = uploadId }, null, PendingKind.FileData, "file download", r => callback(r as FileDataReply ?? new FileDataReply(true, r.Errors, null, null, null)));

    /// <summary>Asks for the web address of an uploaded file.</summary>
    public void GetUploadedFileUrl(string uploadId, Action<FileAddressReply> callback) =>
        Request(WireFields.FileUrl, new JsonObject { [WireFields.UploadId] = uploadId }, null, PendingKind.File, "file address", r => callback(r as FileAddressReply ?? new FileAddressReply(true, r.Errors, null)));

    // ----- teams ----------------------------------------------------------------------------------

    public void ListTeams(string teamType, Action<ScriptReply> callback) =>
        Request(WireFields.TeamList, new JsonObject { [WireFields.TeamType] = teamType }, null, PendingKind.Script, "team list", callback);

    public void CreateTeam(string teamName, string teamType, BackendRecord scriptData, Action<ScriptReply> callback)
    {
        ArgumentNullException.ThrowIfNull(scriptData);
        var message = new JsonObject { [WireFields.TeamName] = teamName, [WireFields.TeamType] = teamType, [WireFields.ScriptData] = scriptData.Node.DeepClone() };
        Request(WireFields.TeamCreate, message, null, PendingKind.Script, "team creation", callback);
    }

    public void JoinTeam(string teamId, Action<ScriptReply> callback) =>
        Request(WireFields.TeamJoin, new JsonObject { [WireFields.TeamId] = teamId }, null, PendingKind.Script, "team join", callback);

    public void LeaveTeam(string teamId, Action<ScriptReply> callback) =>
        Request(WireFields.TeamLeave, new JsonObject { [WireFields.TeamId] = teamId }, null, PendingKind.Script, "team leave", callback);

    public void ListTeamChat(string teamId, Action<ScriptReply> callback) =>
        Request(WireFields.TeamChatList, new JsonObject { [WireFields.TeamId] = teamId }, null, PendingKind.Script, "team chat", callback);

    public void SendTeamChat(string teamId, string message, Action<ScriptReply> callback) =>
        Request(WireFields.TeamChatSend, new JsonObject { [WireFields.TeamId] = teamId, [WireFields.ChatMessage] = message }, null, PendingKind.Script, "team chat line", callback);

    private static bool IsTrue(JsonNode? value) => value is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    private void Request(string kind, JsonObject message, int? maxResponseTimeMs, PendingKind pendingKind, string description, Action<ScriptReply> callback)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(callback);
        var id = ++_nextId;
        message[WireFields.Kind] = kind;
        message[WireFields.Id] = id;
        var timeout = maxResponseTimeMs ?? _options.DefaultResponseTimeMs;
        var pending = new Pending(pendingKind, description, callback, Deadline(timeout));
        if (_link is null && _connecting is null)
        {
            _inbound.Enqueue(() => Deliver(pending, ScriptReply.LocalError(ErrorKey, "not connected")));
            return;
        }
        _pending[id] = pending;
        // A registration carries the session so the signed-in player keeps its progress under the new name.
        var carriesToken = pendingKind != PendingKind.Auth || kind == WireFields.Register;
        if (_link is null || _resuming) _outbox.Add((message, carriesToken));
        else if (!_link.Send(Stamp(message, carriesToken))) OnLinkClosed(_generation);
    }

    /// <summary>The message as it leaves: with the session token when it acts for the session.</summary>
    private string Stamp(JsonObject message, bool carriesToken)
    {
        if (carriesToken && _token is not null) message[WireFields.Token] = _token;
        else message.Remove(WireFields.Token);
        return message.ToJsonString(WireJson.Options);
    }

    // ----- inbound ------------------------------------------------------------------------------

    private void OnConnected(int generation, IBackendLink link)
    {
        if (generation != _generation || _disposed)
        {
            link.Dispose();
            return;
        }
        _connecting = null;
        _link = link;
        link.Start(text => _inbound.Enqueue(() => OnMessage(generation, text)), () => _inbound.Enqueue(() => OnLinkClosed(generation)));
        if (_token is not null)
        {
            // Try the kept session before telling the game the backend is back, so that the
            // authenticated flag is already right when the availability callback runs.
            _resuming = true;
            var id = ++_nextId;
            _pending[id] = new Pending(PendingKind.Resume, "session resume", reply => OnResumed(!reply.HasErrors), Deadline(_options.DefaultResponseTimeMs));
            link.Send(new JsonObject { [WireFields.Kind] = WireFields.Resume, [WireFields.Id] = id, [WireFields.Token] = _token }.ToJsonString(WireJson.Options));
            return;
        }
        FlushOutbox();
        SetAvailable(true);
    }

    /// <summary>The kept session was taken back, or refused (or not answered): either way the backend is there.</summary>
    private void OnResumed(bool resumed)
    {
        _resuming = false;
        IsAuthenticated = resumed;
        if (!resumed) _token = null;
        FlushOutbox();
        SetAvailable(true);
    }

    private long Deadline(int timeoutMs) => _options.Clock.GetTimestamp() + (long)(timeoutMs / 1000.0 * _options.Clock.TimestampFrequency);

    private void OnConnectFailed(int generation, string reason)
    {
        if (generation != _generation) return;
        _connecting = null;
        Log(BackendLogLevel.Warning, "Backend not reachable: " + reason);
        FailAllPending("not connected");
        SetAvailable(false);
    }

    private void OnLinkClosed(int generation)
    {
        if (generation != _generation || _link is null) return;
        _generation++;
        var reason = _link.CloseReason;
        if (reason is not null) Log(BackendLogLevel.Warning, "The link to the backend closed: " + reason);
        _link.Dispose();
        _link = null;
        _resuming = false;
        _outbox.Clear();
        IsAuthenticated = false;
        FailAllPending(reason is null ? "connection lost" : $"connection lost: {reason}");
        SetAvailable(false);
    }

    private void OnMessage(int generation, string text)
    {
        if (generation != _generation) return;
        var message = WireJson.ParseObject(text);
        if (message is null)
        {
            Log(BackendLogLevel.Warning, "Dropped a message from the backend that is not a JSON object.");
            return;
        }
        switch ((string?)message[WireFields.Kind])
        {
            case WireFields.Reply:
                OnReply(message);
                break;
            case WireFields.Push:
                OnPush(message);
                break;
            case WireFields.SessionLost:
                IsAuthenticated = false;
                _token = null;
                break;
            case WireFields.Ended:
                Log(BackendLogLevel.Warning, "The backend ended the connection.");
                DropLink("connection ended by the backend");
                Notify(ConnectionEndedByBackend, h => h());
                break;
            default:
                Log(BackendLogLevel.Warning, "Dropped a backend message of unknown kind.");
                break;
        }
    }

    private void OnReply(JsonObject message)
    {
        var id = BackendRecord.ToLong(message[WireFields.Id]);
        if (id is null || !_pending.Remove(id.Value, out var pending)) return; // late reply of a request that timed out
        var hasErrors = message[WireFields.Error] is JsonValue e && e.GetValueKind() == JsonValueKind.True;
        var errors = message[WireFields.Errors] is JsonObject eo ? BackendRecord.Wrap(eo) : null;
        var data = message[WireFields.ScriptData] is JsonObject so ? BackendRecord.Wrap(so) : null;
        switch (pending.Kind)
        {
            case PendingKind.Resume:
                pending.Callback(new ScriptReply(hasErrors, errors, data));
                return;
            case PendingKind.Auth:
                var userId = (string?)message[WireFields.UserId];
                if (!hasErrors)
                {
                    _token = (string?)message[WireFields.AuthToken];
                    PlayerId = userId;
                    IsAuthenticated = _token is not null;
                }
                Deliver(pending, new AuthenticationReply(hasErrors, errors, data, userId, (string?)message[WireFields.DisplayName],
                    IsTrue(message[WireFields.NewPlayer]), hasErrors ? null : (string?)message[WireFields.AccountToken], IsTrue(message[WireFields.LinkReward])));
                return;
            case PendingKind.File:
                Deliver(pending, new FileAddressReply(hasErrors, errors, (string?)message[WireFields.Url]));
                return;
            case PendingKind.FileData:
                Deliver(pending, FileDataReply.From(hasErrors, errors, message));
                return;
            default:
                Deliver(pending, new ScriptReply(hasErrors, errors, data));
                return;
        }
    }

    private void OnPush(JsonObject message)
    {
        if (message[WireFields.Body] is not JsonObject body)
        {
            Log(BackendLogLevel.Warning, "Dropped a push without a body.");
            return;
        }
        var record = BackendRecord.Wrap(body);
        switch ((string?)message[WireFields.PushKind])
        {
            case WireFields.ScriptMessagePush: Notify(ScriptMessageReceived, h => h(new ScriptMessage(record))); break;
            case WireFields.TeamChatPush: Notify(TeamChatReceived, h => h(new TeamChatMessage(record))); break;
            case WireFields.MatchFoundPush: Notify(MatchFound, h => h(new MatchMessage(record))); break;
            case WireFields.MatchNotFoundPush: Notify(MatchNotFound, h => h(new MatchMessage(record))); break;
            case WireFields.MatchUpdatedPush: Notify(MatchUpdated, h => h(new MatchMessage(record))); break;
            case WireFields.UploadCompletePush: Notify(UploadComplete, h => h(new UploadCompleteMessage(record))); break;
            default: Log(BackendLogLevel.Warning, "Dropped a push of unknown kind."); break;
        }
    }

    private void FlushOutbox()
    {
        if (_link is null) return;
        // Messages that waited for the link go out with the token held now.
        foreach (var (message, carriesToken) in _outbox) _link.Send(Stamp(message, carriesToken));
        _outbox.Clear();
    }

    private void FailAllPending(string reason)
    {
        if (_pending.Count == 0) return;
        var failed = _pending.Values.Where(p => p.Kind != PendingKind.Resume).ToList();
        _pending.Clear();
        // Delivered on a later pump, never inside Reset or Disconnect.
        foreach (var pending in failed) _inbound.Enqueue(() => Deliver(pending, ScriptReply.LocalError(ErrorKey, reason)));
    }

    private void SetAvailable(bool available)
    {
        if (IsAvailable == available) return;
        IsAvailable = available;
        // A change made by Disconnect or Reset is told in the next pump, not inside that call.
        if (_pumping) Notify(AvailabilityChanged, h => h(available));
        else _inbound.Enqueue(() => Notify(AvailabilityChanged, h => h(available)));
    }

    private void Deliver(Pending pending, ScriptReply reply)
    {
        try
        {
            pending.Callback(reply);
        }
        catch (Exception ex)
        {
            Log(BackendLogLevel.Error, $"Reply callback of {pending.Description} failed: {ex}");
        }
    }

    /// <summary>Calls every listener even when one of them throws.</summary>
    private void Notify<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception ex)
            {
                Log(BackendLogLevel.Error, "Backend listener failed: " + ex);
            }
        }
    }

    private void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception ex)
        {
            Log(BackendLogLevel.Error, "Backend message handling failed: " + ex);
        }
    }

    private void Log(BackendLogLevel level, string text) => _options.Log?.Invoke(level, text);

    // ----- real-time sessions ---------------------------------------------------------------------

    /// <summary>A real-time race connection pumped together with this client.</summary>
    public RealtimeSession CreateRealtimeSession(IRealtimeConnector connector)
    {
        var session = new RealtimeSession(connector, _options.Log, s => _realtimeSessions.Remove(s));
        _realtimeSessions.Add(session);
        return session;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed) return;
        DropLink("disposed");
        foreach (var session in _realtimeSessions.ToArray()) session.Dispose();
        _disposed = true;
    }

    private enum PendingKind
    {
        Script,
        Auth,
        File,
        FileData,
        Resume,
    }

    private sealed record Pending(PendingKind Kind, string Description, Action<ScriptReply> Callback, long Deadline);
}
