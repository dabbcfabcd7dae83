/*
 * Takes each message of a link through size, text, envelope and session checks to the server
 * method for its kind, and sends back one reply. Receive holds the link's lock for the whole path:
 * Handle validates and picks a schema, Dispatch calls the server, the reply is sent, and then the
 * work queued with AfterReply runs. The session is set from outside and compared with the
 * message's token on each request that needs it. Closing does not wait for that lock; it sets a
 * flag that stops further receiving and sending.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Sessions;

namespace Pitlane.Backend.Server;

/// <summary>
/// One client link as the server sees it: it reads each message, answers it, and carries the
/// pushes for the player whose session it holds. Messages of one link are handled one at a time.
/// </summary>
public sealed class ServerConnection
{
    /// <summary>
    /// The attributes are limited here just in number and in their names; their values pass
    /// unchecked, null included. The token is optional so that a message without one gets the
    /// authentication error instead of a complaint about a missing member.
    /// </summary>
    private static readonly RecordSchema ScriptEnvelope = Envelope()
        .Required(WireFields.EventKey, ValueRule.Text(64, allowEmpty: false))
        .Required(WireFields.Attributes, ValueRule.Record(RecordSchema.Empty.AnyMembers(ValueRule.Any(), 64)))
        .Optional(WireFields.Token, ValueRule.Text(128));

    /// <summary>
    /// The system name may be absent or null, and Dispatch passes it on as a nullable value.
    /// </summary>
    private static readonly RecordSchema DeviceEnvelope = Envelope()
        .Required(WireFields.DeviceId, ValueRule.Text(128, allowEmpty: false))
        .Optional(WireFields.DeviceOs, ValueRule.Text(64).OrNull());

    private static readonly RecordSchema PasswordEnvelope = Envelope()
        .Required(WireFields.UserName, ValueRule.Text(BackendServer.MaxUserNameLength))
        .Required(WireFields.Password, ValueRule.Text(BackendServer.MaxPasswordLength));

    /// <summary>
    /// The token is optional because registering works with or without a session: Dispatch hands
    /// over whatever Authorised returns, null included.
    /// </summary>
    private static readonly RecordSchema RegisterEnvelope = Envelope()
        .Required(WireFields.UserName, ValueRule.Text(BackendServer.MaxUserNameLength))
        .Required(WireFields.Password, ValueRule.Text(BackendServer.MaxPasswordLength))
        .Optional(WireFields.DisplayName, ValueRule.Text(BackendServer.MaxUserNameLength).OrNull())
        .Optional(WireFields.Token, ValueRule.Text(128));

    private static readonly RecordSchema AccountTokenEnvelope = Envelope()
        .Required(WireFields.AccountToken, ValueRule.Text(128, allowEmpty: false))
        .Optional(WireFields.Token, ValueRule.Text(128));

    /// <summary>
    /// Required here, unlike elsewhere, because Dispatch passes this token straight to the server
    /// instead of comparing it with the link's own session.
    /// </summary>
    private static readonly RecordSchema ResumeEnvelope = Envelope().Required(WireFields.Token, ValueRule.Text(128, allowEmpty: false));

    private static readonly RecordSchema UploadUrlEnvelope = Envelope().Optional(WireFields.Token, ValueRule.Text(128));

    private static readonly RecordSchema FileUrlEnvelope = Envelope()
        .Required(WireFields.UploadId, ValueRule.Text(64, allowEmpty: false))
        .Optional(WireFields.Token, ValueRule.Text(128));

    /// <summary>
    /// As a text rule it also refuses control characters, so the file data cannot contain line
    /// breaks.
    /// </summary>
    private static readonly RecordSchema FilePutEnvelope = Envelope()
        .Required(WireFields.FileData, ValueRule.Text(WireJson.MaxMessageBytes, allowEmpty: false))
        .Required(WireFields.ContentType, ValueRule.Text(32, allowEmpty: false))
        .Optional(WireFields.Token, ValueRule.Text(128));

    private readonly BackendServer _server;
    private readonly Func<string, bool> _send;
    private readonly Action _close;
    /// <summary>
    /// Held from the first check in Receive until the last after-reply action. Send, Closed and
    /// Close do not take it, so they can run while a message is being handled.
    /// </summary>
    private readonly object _gate = new();
    private Session? _session;
    private static long s_lastKey;

    /// <summary>
    /// Volatile because Closed and Close write it without the lock while other threads may be
    /// reading it in Receive or Send.
    /// </summary>
    private volatile bool _closed;

    internal ServerConnection(BackendServer server, Func<string, bool> send, Action close, string? remoteAddress)
    {
        _server = server;
        _send = send;
        _close = close;
        RemoteAddress = remoteAddress;
        // The atomic increment gives links created at the same moment different keys; the first is
        // "1".
        Key = Interlocked.Increment(ref s_lastKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The peer's network address; null for a link inside the game's own process.</summary>
    public string? RemoteAddress { get; }

    /// <summary>Tells this link from every other one of the process.</summary>
    internal string Key { get; }

    /// <summary>The player this link's session acts for, if authenticated.</summary>
    public string? PlayerId => _session?.PlayerId;

    internal Session? Session
    {
        get => _session;
        set => _session = value;
    }

    /// <summary>Handles one message from the client; the answer goes out through the link before this returns.</summary>
    public void Receive(string text)
    {
        lock (_gate)
        {
            if (_closed) return;
            // Stays null if Handle throws, since the pair is then never assigned, and the error
            // reply goes out with a null id.
            long? id = null;
            JsonObject? reply;
            try
            {
                (id, reply) = Handle(text);
            }
            catch (Exception failure) when (failure is not OutOfMemoryException)
            {
                _server.Logger.LogError(failure, "Handling a message failed");
                reply = null;
            }
            Send(reply ?? ErrorReply(id, "error", "internal"));
            // Copied and cleared before running, so an action that queues more work does not
            // change the list being walked; that work waits for the next message's reply.
            var after = _afterReply.ToArray();
            _afterReply.Clear();
            foreach (var action in after) action();
        }
    }

    /// <summary>
    /// Has no lock of its own, so add to it only from within the handling of a message on this
    /// link.
    /// </summary>
    private readonly List<Action> _afterReply = [];

    /// <summary>Work that goes out once the reply to the message being handled has been sent.</summary>
    internal void AfterReply(Action action) => _afterReply.Add(action);

    /// <summary>The link has closed.</summary>
    public void Closed()
    {
        // Set before the sessions are told, so a push arriving in between is dropped by Send.
        _closed = true;
        _server.Sessions.Closed(this, _server.Now);
    }

    /// <summary>
    /// Returns false without touching the link once it is closed, otherwise whatever the link's
    /// send function reports.
    /// </summary>
    internal bool Send(JsonObject message) => !_closed && _send(message.ToJsonString(WireJson.Options));

    /// <summary>
    /// Ends the link from the server's side: the same steps as Closed, followed by the callback
    /// that shuts the link itself.
    /// </summary>
    internal void Close()
    {
        _closed = true;
        _server.Sessions.Closed(this, _server.Now);
        _close();
    }

    private (long? Id, JsonObject? Reply) Handle(string text)
    {
        // Comes first so that an oversized text is neither scanned nor parsed.
        if (text.Length > WireJson.MaxMessageBytes) return Refuse(null, "message", "too large");
        // The whole text is read once before anything acts on it, so input the tree reader would
        // only trip over later (a key given twice, half of a surrogate pair) is refused as such.
        if (WireText.Check(text, out var readId) is string unreadable) return Refuse(readId, "message", unreadable);
        // Syntax errors surface here, because WireText.Check returns null for them.
        var message = WireJson.ParseObject(text);
        if (message is null) return Refuse(null, "message", "not a JSON object");
        var id = BackendRecord.ToLong(message[WireFields.Id]);
        if (id is null) return Refuse(null, "message", "no request id");
        // A kind that is not text becomes null and is refused below as unknown, with the request's
        // id, instead of throwing.
        var kind = message[WireFields.Kind] is JsonValue k && k.GetValueKind() == JsonValueKind.String ? k.GetValue<string>() : null;
        var schema = kind switch
        {
            WireFields.Script => ScriptEnvelope,
            WireFields.DeviceAuth => DeviceEnvelope,
            WireFields.PasswordAuth => PasswordEnvelope,
            WireFields.Register => RegisterEnvelope,
            WireFields.Resume => ResumeEnvelope,
            WireFields.TokenAuth or WireFields.RevokeToken => AccountTokenEnvelope,
            WireFields.UploadUrl => UploadUrlEnvelope,
            WireFields.FileUrl or WireFields.FileGet => FileUrlEnvelope,
            WireFields.FilePut => FilePutEnvelope,
            _ => null,
        };
        // Team kinds are looked up only after the built-in ones, so a built-in kind keeps its own
        // envelope.
        if (schema is null && kind is not null && _server.Alliances.TeamRoutes.TryGetValue(kind, out var team))
        {
            // Built anew for each message in two layers: every team member is first let through
            // with any value, so the envelope does not call it unknown, and the rule added last
            // applies the team's real schema.
            schema = Envelope().Optional(WireFields.Token, ValueRule.Text(128));
            foreach (var member in team.Schema.Members) schema.Optional(member, ValueRule.Any());
            // The team schema does not list the envelope's members and would refuse them, so it is
            // given a copy without them. Required team members that are missing are reported from
            // here.
            schema.Rule((record, path) => team.Schema.Check(Without(record, WireFields.Kind, WireFields.Id, WireFields.Token), path));
        }
        if (schema is null) return Refuse(id, "message", "unknown kind");
        // Must pass before Dispatch, which reads required members with the null-forgiving operator
        // and relies on their presence and type.
        if (schema.Check(message, "") is string problem) return Refuse(id, "message", problem);
        var record = BackendRecord.Wrap(message);
        try
        {
            // Failures are caught around this call, not left to Receive, so that the error reply
            // carries the request's id.
            return (id, Dispatch(kind!, id.Value, record));
        }
        catch (SqliteException failure)
        {
            _server.Logger.LogError(failure, "Storage failed in a {Kind} message", kind);
            return (id, StorageFailed(id));
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            _server.Logger.LogError(failure, "Handling a {Kind} message failed", kind);
            return (id, ErrorReply(id, "error", "internal"));
        }
    }

    private JsonObject? Dispatch(string kind, long id, BackendRecord record)
    {
        // The arms are tried from top to bottom. The sign-in arm matches only when SignInRefused
        // returns a reply; on null the message falls through to its own arm further down, so that
        // arm must stay above them. Resume and RevokeToken do not pass through it.
        return kind switch
        {
            WireFields.Script => Authorised(record) is Session s ? _server.RunScript(this, s, id, record) : NotAuthorised(id),
            WireFields.DeviceAuth or WireFields.PasswordAuth or WireFields.Register or WireFields.TokenAuth when _server.SignInRefused(this, id) is { } refused => refused,
            WireFields.TokenAuth => _server.AuthenticateToken(this, id, record.GetString(WireFields.AccountToken)!),
            WireFields.RevokeToken => _server.RevokeToken(id, record.GetString(WireFields.AccountToken)!),
            WireFields.DeviceAuth => _server.AuthenticateDevice(this, id, record.GetString(WireFields.DeviceId)!, record.GetString(WireFields.DeviceOs)),
            WireFields.PasswordAuth => _server.AuthenticatePassword(this, id, record.GetString(WireFields.UserName)!, record.GetString(WireFields.Password)!),
            WireFields.Register => _server.Register(this, id, Authorised(record), record.GetString(WireFields.UserName)!, record.GetString(WireFields.Password)!, record.GetString(WireFields.DisplayName)),
            WireFields.Resume => _server.Resume(this, id, record.GetString(WireFields.Token)!),
            WireFields.UploadUrl => Authorised(record) is Session u ? _server.Files.UploadUrl(u.PlayerId, id) : NotAuthorised(id),
            WireFields.FileUrl => Authorised(record) is not null ? _server.Files.FileUrl(id, record.GetString(WireFields.UploadId)!) : NotAuthorised(id),
            WireFields.FileGet => Authorised(record) is not null ? _server.Files.Get(id, record.GetString(WireFields.UploadId)!) : NotAuthorised(id),
            _ when _server.Alliances.TeamRoutes.TryGetValue(kind, out var team) =>
                Authorised(record) is Session m ? _server.RunHandler(this, m, id, kind, team.Handler, record, ordered: true) : NotAuthorised(id),
            WireFields.FilePut => Authorised(record) is Session p ? _server.Files.Put(p.PlayerId, id, record.GetString(WireFields.FileData)!, record.GetString(WireFields.ContentType)!) : NotAuthorised(id),
            _ => null,
        };
    }

    /// <summary>The link's session, when the message carries its token and the session is still the player's current one.</summary>
    private Session? Authorised(BackendRecord message)
    {
        // Read once, so the token check, the currency check and the returned value concern the
        // same session even if the property is set meanwhile.
        var session = _session;
        var token = message.GetString(WireFields.Token);
        if (session is null || token is null || !string.Equals(token, session.Token, StringComparison.Ordinal)) return null;
        // A matching token is not enough: the session store must still hold this session as the
        // current one at this moment.
        return _server.Sessions.IsCurrent(session, _server.Now) ? session : null;
    }

    /// <summary>
    /// Gives the same answer whether the session is absent, the token is missing or wrong, or the
    /// session is no longer current. The link stays open.
    /// </summary>
    private JsonObject NotAuthorised(long id)
    {
        _server.Logger.LogWarning("Refused a request without a valid session.");
        return ErrorReply(id, "authentication", "NOTAUTHORIZED");
    }

    private (long?, JsonObject) Refuse(long? id, string key, string reason)
    {
        _server.Logger.LogWarning("Refused a message: {Reason}", reason);
        return (id, ErrorReply(id, key, reason));
    }

    /// <summary>The one answer of every request whose storage failed; the transaction was rolled back.</summary>
    internal static JsonObject StorageFailed(long? id) => ErrorReply(id, "error", "storage failed");

    /// <summary>
    /// A null id is still written, as JSON null. A refused session, for example, yields the errors
    /// record {"authentication": "NOTAUTHORIZED"}.
    /// </summary>
    internal static JsonObject ErrorReply(long? id, string key, string reason) => new()
    {
        [WireFields.Kind] = WireFields.Reply,
        [WireFields.Id] = id,
        [WireFields.Error] = true,
        [WireFields.Errors] = new JsonObject { [key] = reason },
    };

    /// <summary>
    /// Null script data becomes an empty record, so the member is always present. The object passed
    /// in must not already belong to another JSON tree, since a node can have one parent.
    /// </summary>
    internal static JsonObject Reply(long id, JsonObject? scriptData) => new()
    {
        [WireFields.Kind] = WireFields.Reply,
        [WireFields.Id] = id,
        [WireFields.Error] = false,
        [WireFields.ScriptData] = scriptData ?? [],
    };

    /// <summary>
    /// Values are cloned because a JSON node cannot sit in two trees; the message itself stays
    /// whole for Dispatch.
    /// </summary>
    private static JsonObject Without(JsonObject record, params string[] keys)
    {
        var rest = new JsonObject();
        foreach (var (key, value) in record)
        {
            if (!keys.Contains(key)) rest[key] = value?.DeepClone();
        }
        return rest;
    }

    /// <summary>
    /// Returns a new schema per call, since the builder methods change their instance and a shared
    /// one would mix the members of different kinds.
    /// </summary>
    private static RecordSchema Envelope() => new RecordSchema()
        .Required(WireFields.Kind, ValueRule.Text(32))
        .Required(WireFields.Id, ValueRule.Long());
}
