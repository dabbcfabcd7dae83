using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Files;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Realtime;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Server.Sessions;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server;

/// <summary>
/// The game backend, independent of how clients reach it: links are handed in through
/// <see cref="Accept"/> by the in-process transport or the WebSocket host. It authenticates
/// players, runs script requests through the <see cref="Dispatcher"/> in one immediate
/// transaction each, and pushes messages to the players' live links.
/// </summary>
public sealed class BackendServer : IDisposable
{
    public const int MaxUserNameLength = 64;
    public const int MaxPasswordLength = 256;
    public const int DefaultAllianceMaxMembers = Server.Alliances.AllianceHandlers.DefaultMaxMembers;
    public const string SessionTerminatedExtCode = "SessionTerminatedMessage";

    /// <summary>Wrong passwords allowed for one user name within <see cref="FailureWindow"/>; then sign-in waits.</summary>
    public const int MaxPasswordFailures = 5;

    public static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(15);

    private readonly BackendServerOptions _options;
    private readonly PasswordLockout _lockout = new(MaxPasswordFailures, FailureWindow);
    private readonly SignInLimiter _signIns;

    public BackendServer(BackendServerOptions options, ILogger? logger = null)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        Logger = logger ?? NullLogger.Instance;
        _signIns = new SignInLimiter(options.SignInLimits);
        Database = new BackendDatabase(options.DatabasePath);
        Dispatcher = new ScriptDispatcher();
        PlayerRecordHandlers.Register(Dispatcher, options.LoadAllContent, options.SaveContent);
        Files = new FileStore(this, options);
        Realtime = new RealtimeRelay(options, Logger);
        Alliances = Server.Alliances.AllianceHandlers.Register(this);
        var deltas = new Server.Alliances.InventoryDeltas();
        options.LoadAllContent.Add(deltas);
        options.SaveContent.Add(deltas);
        if (options.Content is not null) ContentHandlers.Register(this, options.Content);
    }

    /// <summary>The alliance requests and team operations.</summary>
    public Server.Alliances.AllianceHandlers Alliances { get; }

    public BackendDatabase Database { get; }

    /// <summary>Where content handlers are added: <c>Dispatcher.Register(eventKey, serviceId, schema, handler)</c>.</summary>
    public ScriptDispatcher Dispatcher { get; }

    public FileStore Files { get; }

    public RealtimeRelay Realtime { get; }

    public BackendServerOptions Options => _options;

    internal ILogger Logger { get; }

    internal SessionRegistry Sessions { get; } = new();

    internal DateTime Now => _options.Clock.GetUtcNow().UtcDateTime;

    /// <summary>A new client link; the transport passes each received message to the returned connection.</summary>
    /// <param name="remoteAddress">The network address of the peer, for the per-address limits; null in-process.</param>
    public ServerConnection Accept(Func<string, bool> send, Action close, string? remoteAddress = null) => new(this, send, close, remoteAddress);

    /// <summary>Players whose link is open now.</summary>
    public IReadOnlyList<string> ConnectedPlayers => Sessions.Connections.Select(c => c.PlayerId).OfType<string>().ToList();

    // ----- pushes --------------------------------------------------------------------------------

    /// <summary>Pushes a script message {"extCode", "summary", "data"} to a player; false when the player has no live link.</summary>
    public bool Push(string playerId, string extCode, string summary, BackendRecord? data = null) =>
        PushToPlayer(playerId, WireFields.ScriptMessagePush, new BackendRecord().Set("extCode", extCode).Set("summary", summary).Set("data", data ?? new BackendRecord()));

    /// <summary>Pushes any kind of message (team chat, matchmaking, upload complete) to a player's live link.</summary>
    public bool PushToPlayer(string playerId, string pushKind, BackendRecord body)
    {
        var connection = Sessions.ConnectionOf(playerId);
        if (connection is null) return false;
        return connection.Send(PushMessage(pushKind, body));
    }

    /// <summary>A team chat line {"message", "who", "when"} to one member's live link.</summary>
    public bool PushTeamChat(string playerId, string teamId, string message, string who, DateTime when) =>
        PushToPlayer(playerId, WireFields.TeamChatPush, new BackendRecord().Set("teamId", teamId).Set("message", message).Set("who", who).SetDate("when", when));

    /// <summary>
    /// A matchmaking message (<see cref="WireFields.MatchFoundPush"/>, <see cref="WireFields.MatchNotFoundPush"/>
    /// or <see cref="WireFields.MatchUpdatedPush"/>): "matchId", "host", "port", "accessToken",
    /// "participants" [{"id", "displayName", "participantData"}] and "scriptData".
    /// </summary>
    public bool PushMatch(string playerId, string pushKind, BackendRecord message)
    {
        if (pushKind is not (WireFields.MatchFoundPush or WireFields.MatchNotFoundPush or WireFields.MatchUpdatedPush))
            throw new ArgumentException("Not a matchmaking message kind.", nameof(pushKind));
        return PushToPlayer(playerId, pushKind, message);
    }

    private static JsonObject PushMessage(string pushKind, BackendRecord body) => new()
    {
        [WireFields.Kind] = WireFields.Push,
        [WireFields.PushKind] = pushKind,
        [WireFields.Body] = body.Node.DeepClone(),
    };

    /// <summary>Tells every live link that the backend ends the connection, then closes them (shut-down).</summary>
    public void EndAllConnections()
    {
        foreach (var connection in Sessions.Connections)
        {
            connection.Send(new JsonObject { [WireFields.Kind] = WireFields.Ended });
            connection.Close();
        }
    }

    // ----- script requests --------------------------------------------------------------------------

    internal JsonObject RunScript(ServerConnection connection, Session session, long id, BackendRecord message)
    {
        var eventKey = message.GetString(WireFields.EventKey)!;
        var attributes = message.GetRecord(WireFields.Attributes)!;
        var serviceId = attributes.GetString(ScriptRequest.ServiceIdKey) ?? attributes.GetString("serviceID");
        var label = serviceId is null ? eventKey : $"{eventKey}/{serviceId}";
        try
        {
            var (handler, ordered) = Dispatcher.Resolve(eventKey, attributes.Node);
            return RunHandler(connection, session, id, label, handler, attributes, ordered);
        }
        catch (ScriptException refused)
        {
            Logger.LogWarning("Refused {Request} of player {Player}: {Reason}", label, session.PlayerId, refused.Message);
            return ServerConnection.ErrorReply(id, refused.Key, refused.Reason);
        }
    }

    /// <summary>
    /// Requests whose pushes must leave in stored order run their transaction and send their
    /// pushes under this gate, so two members' lines reach every member in the order stored.
    /// </summary>
    private readonly object _orderedGate = new();

    /// <summary>Runs one handler in one immediate transaction; its pushes leave after the commit.</summary>
    internal JsonObject RunHandler(ServerConnection connection, Session session, long id, string label, ScriptHandler handler, BackendRecord attributes, bool ordered)
    {
        try
        {
            if (!ordered) return RunAndPush(connection, session, id, handler, attributes);
            lock (_orderedGate) return RunAndPush(connection, session, id, handler, attributes);
        }
        catch (ScriptException refused)
        {
            Logger.LogWarning("Refused {Request} of player {Player}: {Reason}", label, session.PlayerId, refused.Message);
            return ServerConnection.ErrorReply(id, refused.Key, refused.Reason);
        }
        catch (SqliteException failure)
        {
            Logger.LogError(failure, "Storage failed in {Request} of player {Player}", label, session.PlayerId);
            return ServerConnection.StorageFailed(id);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A fault in a handler is the server's, not the player's: the transaction is rolled back
            // and the client gets an error reply instead of a dropped link.
            Logger.LogError(failure, "Handler of {Request} failed for player {Player}", label, session.PlayerId);
            return ServerConnection.ErrorReply(id, "error", "internal");
        }
    }

    private JsonObject RunAndPush(ServerConnection connection, Session session, long id, ScriptHandler handler, BackendRecord attributes)
    {
        ScriptContext? context = null;
        var data = Database.InTransaction((c, t) =>
        {
            context = new ScriptContext(session.PlayerId, attributes, c, t, Now, session.Created);
            return handler(context);
        });
        foreach (var push in context!.Pushes) PushToPlayer(push.PlayerId, push.Kind, push.Body);
        foreach (var (player, kind, body) in context.MatchPushes) connection.AfterReply(() => PushMatch(player, kind, body));
        return ServerConnection.Reply(id, data?.Node.DeepClone() as JsonObject);
    }

    // ----- authentication ---------------------------------------------------------------------------

    /// <summary>Counts a sign-in of the link; a refusal when the link or its address signs in too often.</summary>
    internal JsonObject? SignInRefused(ServerConnection connection, long id)
    {
        if (_signIns.TryTake(connection.Key, connection.RemoteAddress, Now)) return null;
        Logger.LogWarning("Refused a sign-in: too many from {Address}", connection.RemoteAddress ?? "this link");
        return ServerConnection.ErrorReply(id, "authentication", "too many requests");
    }

    internal JsonObject AuthenticateDevice(ServerConnection connection, long id, string deviceId, string? deviceOs)
    {
        var nowMs = PlayerRecords.NowMs(Now);
        var (account, created) = Database.InTransaction((c, t) =>
        {
            var known = Players.ByDevice(c, t, Database.DeviceKey, deviceId);
            if (known is not null) return (known, false);
            // A device the backend has not seen starts a new player.
            var player = Players.Create(c, t, null, nowMs);
            Players.AddDevice(c, t, Database.DeviceKey, deviceId, deviceOs, player.PlayerId, nowMs);
            return (player, true);
        });
        if (created) Logger.LogInformation("New player {Player} from a new device", account.PlayerId);
        return StartSession(connection, id, account, created);
    }

    internal JsonObject AuthenticatePassword(ServerConnection connection, long id, string userName, string password)
    {
        var name = userName.Trim();
        var now = Now;
        _lockout.Purge(now);
        var account = Database.InTransaction((c, t) => Players.ByUserName(c, t, name));
        if (account is null) return ServerConnection.ErrorReply(id, "DETAILS", "UNRECOGNIZED");
        // The attempt is taken before the hash is checked, so parallel guesses cannot outrun the count.
        if (!_lockout.TryReserve(name, now)) return ServerConnection.ErrorReply(id, "DETAILS", "LOCKED");
        var verified = false;
        try
        {
            verified = PasswordHasher.Verify(password, account.PasswordHash);
        }
        finally
        {
            if (verified) _lockout.Passed(name);
            else _lockout.Failed(name);
        }
        if (!verified)
        {
            Logger.LogWarning("Wrong password for player {Player}", account.PlayerId);
            return ServerConnection.ErrorReply(id, "DETAILS", "LOGIN_FAILED");
        }
        return StartAccountSession(connection, id, account, false);
    }

    /// <summary>
    /// Registers a user name and password. An authenticated player without credentials keeps its
    /// progress under them (an account link); otherwise a new player is made.
    /// </summary>
    internal JsonObject Register(ServerConnection connection, long id, Session? session, string userName, string password, string? displayName)
    {
        var name = userName.Trim();
        if (AccountRules.CheckUserName(name) is { } badName) return ServerConnection.ErrorReply(id, "USERNAME", badName);
        if (AccountRules.CheckPassword(password) is { } badPassword) return ServerConnection.ErrorReply(id, "PASSWORD", badPassword);
        var hash = PasswordHasher.Hash(password);
        var nowMs = PlayerRecords.NowMs(Now);
        var result = Database.InTransaction<(PlayerAccount? Account, bool Created)>((c, t) =>
        {
            if (Players.ByUserName(c, t, name) is not null) return (null, false);
            var current = session is null ? null : Players.ById(c, t, session.PlayerId);
            if (current is not null && current.UserName is null)
            {
                Players.SetCredentials(c, t, current.PlayerId, name, hash, displayName);
                return (current with { UserName = name, DisplayName = displayName ?? current.DisplayName }, false);
            }
            var player = Players.Create(c, t, displayName, nowMs);
            Players.SetCredentials(c, t, player.PlayerId, name, hash, displayName);
            return (player with { UserName = name }, true);
        });
        if (result.Account is null) return ServerConnection.ErrorReply(id, "USERNAME", "TAKEN");
        return StartAccountSession(connection, id, result.Account, result.Created);
    }

    /// <summary>
    /// Signs in with an account token kept on the device. The token is used up and the reply
    /// carries the next one; an unknown, used or expired token is refused and signs nobody in.
    /// </summary>
    internal JsonObject AuthenticateToken(ServerConnection connection, long id, string token)
    {
        var nowMs = PlayerRecords.NowMs(Now);
        var outcome = Database.InTransaction<(PlayerAccount? Account, string? Next, string? Refusal)>((c, t) =>
        {
            var taken = AccountTokens.Take(c, t, token, nowMs);
            if (taken is null) return (null, null, "REFUSED");
            if (taken.Value.Expired) return (null, null, "EXPIRED");
            var account = Players.ById(c, t, taken.Value.PlayerId);
            if (account is null) return (null, null, "REFUSED");
            return (account, AccountTokens.Issue(c, t, account.PlayerId, nowMs), null);
        });
        if (outcome.Account is null)
        {
            Logger.LogWarning("Refused an account token ({Reason})", outcome.Refusal);
            return ServerConnection.ErrorReply(id, "TOKEN", outcome.Refusal!);
        }
        var reply = StartSession(connection, id, outcome.Account, false);
        reply[WireFields.AccountToken] = outcome.Next;
        return reply;
    }

    /// <summary>Signing out: the token stops working. The answer is the same whether it existed or not.</summary>
    internal JsonObject RevokeToken(long id, string token)
    {
        Database.InTransaction((c, t) => AccountTokens.Revoke(c, t, token));
        return ServerConnection.Reply(id, null);
    }

    /// <summary>A password sign-in or a registration: the session, the device's account token, and the link reward the first time.</summary>
    private JsonObject StartAccountSession(ServerConnection connection, long id, PlayerAccount account, bool created)
    {
        var nowMs = PlayerRecords.NowMs(Now);
        var (token, reward) = Database.InTransaction((c, t) =>
            (AccountTokens.Issue(c, t, account.PlayerId, nowMs), AccountTokens.TakeLinkReward(c, t, account.PlayerId, nowMs)));
        var reply = StartSession(connection, id, account, created);
        reply[WireFields.AccountToken] = token;
        reply[WireFields.LinkReward] = reward;
        return reply;
    }

    internal JsonObject Resume(ServerConnection connection, long id, string token)
    {
        var resumed = Sessions.Resume(connection, token, Now, _options.SessionLifetime, _options.SessionIdleLifetime);
        if (resumed is null) return ServerConnection.ErrorReply(id, "authentication", "SESSION_EXPIRED");
        connection.Session = resumed.Value.Session;
        EndReplaced(resumed.Value.Replaced);
        return ServerConnection.Reply(id, null);
    }

    private JsonObject StartSession(ServerConnection connection, long id, PlayerAccount account, bool created)
    {
        var (session, replaced) = Sessions.Bind(connection, account.PlayerId, Secrets.NewToken(), Now, _options.SessionIdleLifetime);
        connection.Session = session;
        EndReplaced(replaced);
        var profile = new JsonObject { ["Id"] = account.PlayerId };
        if (account.DisplayName is not null) profile["Name"] = account.DisplayName;
        var reply = ServerConnection.Reply(id, new JsonObject { ["Data"] = profile });
        reply[WireFields.AuthToken] = session.Token;
        reply[WireFields.UserId] = account.PlayerId;
        reply[WireFields.DisplayName] = account.DisplayName;
        reply[WireFields.NewPlayer] = created;
        return reply;
    }

    /// <summary>The player signed in elsewhere: the older link is told and loses its session.</summary>
    private void EndReplaced(ServerConnection? replaced)
    {
        if (replaced is null) return;
        var playerId = replaced.PlayerId;
        replaced.Session = null;
        Logger.LogInformation("Player {Player} signed in on another link; the older session ends", playerId);
        replaced.Send(PushMessage(WireFields.ScriptMessagePush, new BackendRecord()
            .Set("extCode", SessionTerminatedExtCode).Set("summary", "Connected on another device").Set("data", new BackendRecord())));
        replaced.Send(new JsonObject { [WireFields.Kind] = WireFields.SessionLost });
    }

    public void Dispose()
    {
        EndAllConnections();
        Realtime.Dispose();
        Database.ReleasePool();
    }
}
