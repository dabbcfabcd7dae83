using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Server.Scripts;

/// <summary>
/// What a handler works with: the session's player (the only player it acts for), the checked
/// attributes, the open immediate transaction and the pushes to send once it has committed.
/// </summary>
public sealed class ScriptContext
{
    private readonly List<PendingPush> _pushes = [];

    internal ScriptContext(string playerId, BackendRecord attributes, SqliteConnection connection, SqliteTransaction transaction, DateTime now, DateTime sessionStarted = default)
    {
        PlayerId = playerId;
        SessionStarted = sessionStarted;
        Attributes = attributes;
        Connection = connection;
        Transaction = transaction;
        Now = now;
    }

    public string PlayerId { get; }

    public BackendRecord Attributes { get; }

    public SqliteConnection Connection { get; }

    public SqliteTransaction Transaction { get; }

    /// <summary>The server's clock at the start of the request (UTC).</summary>
    public DateTime Now { get; }

    /// <summary>When the request's session was opened by a sign-in (UTC); a resumed session keeps it.</summary>
    public DateTime SessionStarted { get; }

    /// <summary>The "data" attribute as a record; handlers whose schema requires it may rely on it.</summary>
    public BackendRecord Data => Attributes.GetRecord(ScriptRequest.DataKey) ?? new BackendRecord();

    public SqliteCommand Command(string sql) => Storage.BackendDatabase.Command(Connection, Transaction, sql);

    /// <summary>Queues a pushed script message; it leaves only if the request commits.</summary>
    public void Push(string playerId, string extCode, string summary, BackendRecord? data = null) =>
        _pushes.Add(new PendingPush(playerId, WireFields.ScriptMessagePush,
            new BackendRecord().Set("extCode", extCode).Set("summary", summary).Set("data", data ?? new BackendRecord())));

    /// <summary>
    /// Queues a team chat line {"teamId", "message", "who", "when"} for one member; like script
    /// messages it leaves only if the request commits, in the order queued.
    /// </summary>
    public void PushTeamChat(string playerId, string teamId, string message, string who, long whenMs) =>
        _pushes.Add(new PendingPush(playerId, WireFields.TeamChatPush,
            new BackendRecord().Set("teamId", teamId).Set("message", message).Set("who", who).Set("when", whenMs)));

    internal IReadOnlyList<PendingPush> Pushes => _pushes;

    private readonly List<(string PlayerId, string Kind, BackendRecord Body)> _matchPushes = [];

    /// <summary>
    /// Queues a matchmaking message; it leaves only if the request commits, and after the reply, so
    /// a device learns that its own request succeeded before it hears of the match it made.
    /// </summary>
    public void PushMatch(string playerId, string pushKind, BackendRecord body) => _matchPushes.Add((playerId, pushKind, body));

    internal IReadOnlyList<(string PlayerId, string Kind, BackendRecord Body)> MatchPushes => _matchPushes;

    internal sealed record PendingPush(string PlayerId, string Kind, BackendRecord Body);
}
