/*
 * Keeps alliances, members, applications and invitations in SQLite, and supplies the query helpers
 * that card requests, inventory deltas and team chat use for their own tables. Command binds the
 * parameters, and Execute and Rows build on it for writes and reads. The other methods are single
 * statements over those two, except AddMember, which also clears applications and invitations the
 * join has settled. Order within a table comes from a growing seq number, not from timestamps.
 */
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Server.Scripts;

namespace Pitlane.Backend.Server.Alliances;

/// <summary>One alliance row.</summary>
internal sealed record AllianceRow(string TeamId, string Name, string Description, string Logo, string Region, bool IsPublic, int MaxMembers, long CreatedMs);

/// <summary>One member: the player, the role ("owner", "admin", "member") and the join order.</summary>
internal sealed record MemberRow(string PlayerId, string Role, long Seq);

/// <summary>The alliance tables, queried with parameters only, inside the request's transaction.</summary>
internal static class AllianceStore
{
    /// <summary>
    /// These texts are compared with what the role column holds, so a changed constant would no
    /// longer match rows already stored.
    /// </summary>
    public const string Owner = "owner";
    public const string Admin = "admin";
    public const string Plain = "member";

    /// <summary>
    /// The caller owns the returned command and disposes it. Names are passed with their prefix, as
    /// in "$t".
    /// </summary>
    public static SqliteCommand Command(ScriptContext context, string sql, params (string Name, object? Value)[] values)
    {
        var command = context.Command(sql);
        // A null has to be bound as DBNull to be stored as NULL. CardRequests.Give relies on this:
        // an unfinished request passes null for $closed, so closed_ms stays NULL and the request
        // still counts as open.
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed; an UPDATE or DELETE that matches nothing gives 0 and is
    /// no error.
    /// </summary>
    public static int Execute(ScriptContext context, string sql, params (string, object?)[] values)
    {
        using var command = Command(context, sql, values);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads every row into a list before the reader closes, so callers can run further statements
    /// while looping over the result, as CardRequests.Close does. The read callback sees one row at
    /// a time and should copy values out, not keep the reader.
    /// </summary>
    public static List<T> Rows<T>(ScriptContext context, string sql, Func<SqliteDataReader, T> read, params (string, object?)[] values)
    {
        using var command = Command(context, sql, values);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// ReadAlliance reads by position, so a change in this order must be made there too.
    /// </summary>
    private const string AllianceColumns = "team_id, name, description, logo, region, is_public, max_members, created_ms";

    private static AllianceRow ReadAlliance(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5) != 0, r.GetInt32(6), r.GetInt64(7));

    public static AllianceRow? Alliance(ScriptContext context, string teamId) =>
        Rows(context, $"SELECT {AllianceColumns} FROM alliances WHERE team_id = $t", ReadAlliance, ("$t", teamId)).FirstOrDefault();

    /// <summary>
    /// team_id breaks ties between alliances created in the same millisecond, which keeps the order
    /// stable.
    /// </summary>
    public static List<AllianceRow> Alliances(ScriptContext context) =>
        Rows(context, $"SELECT {AllianceColumns} FROM alliances ORDER BY created_ms, team_id", ReadAlliance);

    /// <summary>
    /// NOCASE folds ASCII letters only: "Apex" clashes with "APEX", but "É" does not clash with
    /// "é".
    /// </summary>
    public static bool NameTaken(ScriptContext context, string name) =>
        Rows(context, "SELECT 1 FROM alliances WHERE name = $n COLLATE NOCASE", r => 1, ("$n", name)).Count > 0;

    /// <summary>Members in join order.</summary>
    public static List<MemberRow> Members(ScriptContext context, string teamId) =>
        Rows(context, "SELECT player_id, role, seq FROM alliance_members WHERE team_id = $t ORDER BY seq", r => new MemberRow(r.GetString(0), r.GetString(1), r.GetInt64(2)), ("$t", teamId));

    /// <summary>The alliance and role of a player, or null outside any.</summary>
    public static (string TeamId, string Role)? MembershipOf(ScriptContext context, string playerId) =>
        Rows(context, "SELECT team_id, role FROM alliance_members WHERE player_id = $p", r => (r.GetString(0), r.GetString(1)), ("$p", playerId))
            .Select(m => ((string, string)?)m).FirstOrDefault();

    /// <summary>
    /// COUNT without GROUP BY yields one row even for an unknown team, so index 0 exists and the
    /// result is then 0.
    /// </summary>
    public static int MemberCount(ScriptContext context, string teamId) =>
        Rows(context, "SELECT COUNT(*) FROM alliance_members WHERE team_id = $t", r => r.GetInt32(0), ("$t", teamId))[0];

    /// <summary>
    /// Checks neither the member limit nor an existing membership; both must be settled before the
    /// call.
    /// </summary>
    public static void AddMember(ScriptContext context, string teamId, string playerId, string role)
    {
        // seq is numbered across all alliances: if the highest is 41 the new member gets 42, and
        // the first ever gets 1. Gaps within one team are normal; only the order matters.
        Execute(context, "INSERT INTO alliance_members (player_id, team_id, role, joined_ms, seq) VALUES ($p, $t, $r, $now, (SELECT COALESCE(MAX(seq), 0) + 1 FROM alliance_members))",
            ("$p", playerId), ("$t", teamId), ("$r", role), ("$now", Storage.PlayerRecords.NowMs(context.Now)));
        // One alliance per player: the player's own asks to other alliances are over. Invitations
        // other alliances sent wait until the player is free to take one; only the one of the
        // alliance entered is answered.
        Execute(context, "DELETE FROM alliance_applications WHERE player_id = $p", ("$p", playerId));
        Execute(context, "DELETE FROM alliance_invitations WHERE player_id = $p AND team_id = $t", ("$p", playerId), ("$t", teamId));
    }

    /// <summary>
    /// Finds the row by player alone, relying on one membership per player.
    /// </summary>
    public static void SetRole(ScriptContext context, string playerId, string role) =>
        Execute(context, "UPDATE alliance_members SET role = $r WHERE player_id = $p", ("$r", role), ("$p", playerId));

    public static bool HasApplication(ScriptContext context, string teamId, string playerId) =>
        Rows(context, "SELECT 1 FROM alliance_applications WHERE team_id = $t AND player_id = $p", r => 1, ("$t", teamId), ("$p", playerId)).Count > 0;

    public static bool HasInvitation(ScriptContext context, string teamId, string playerId) =>
        Rows(context, "SELECT 1 FROM alliance_invitations WHERE team_id = $t AND player_id = $p", r => 1, ("$t", teamId), ("$p", playerId)).Count > 0;

    /// <summary>The alliances a player applied to, oldest first.</summary>
    public static List<string> ApplicationsOf(ScriptContext context, string playerId) =>
        Rows(context, "SELECT team_id FROM alliance_applications WHERE player_id = $p ORDER BY seq", r => r.GetString(0), ("$p", playerId));

    public static List<string> Applicants(ScriptContext context, string teamId) =>
        Rows(context, "SELECT player_id FROM alliance_applications WHERE team_id = $t ORDER BY seq", r => r.GetString(0), ("$t", teamId));

    /// <summary>
    /// May list alliances even for a player who is already in one, since AddMember deletes only the
    /// invitation of the alliance joined.
    /// </summary>
    public static List<string> InvitationsOf(ScriptContext context, string playerId) =>
        Rows(context, "SELECT team_id FROM alliance_invitations WHERE player_id = $p ORDER BY seq", r => r.GetString(0), ("$p", playerId));

    /// <summary>
    /// Any table name other than "alliance_invitations" writes an application, and inviter is then
    /// ignored. Each table counts its own seq.
    /// </summary>
    public static void Insert(ScriptContext context, string table, string teamId, string playerId, string? inviter = null)
    {
        var now = Storage.PlayerRecords.NowMs(context.Now);
        if (table == "alliance_invitations")
            Execute(context, "INSERT INTO alliance_invitations (team_id, player_id, inviter_id, created_ms, seq) VALUES ($t, $p, $i, $now, (SELECT COALESCE(MAX(seq), 0) + 1 FROM alliance_invitations))",
                ("$t", teamId), ("$p", playerId), ("$i", inviter), ("$now", now));
        else
            Execute(context, "INSERT INTO alliance_applications (team_id, player_id, created_ms, seq) VALUES ($t, $p, $now, (SELECT COALESCE(MAX(seq), 0) + 1 FROM alliance_applications))",
                ("$t", teamId), ("$p", playerId), ("$now", now));
    }
}
