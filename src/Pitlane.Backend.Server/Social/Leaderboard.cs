using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Social;

/// <summary>
/// The league leaderboard: one row per player past the tutorial with the public fields it shows,
/// rewritten in the same transaction as every change of the save or the progression it is read
/// from. Order: league points down, then the earlier time those points were reached, then the
/// player id, so every query sees one order and pages neither gap nor repeat.
/// </summary>
public static class Leaderboard
{
    public const string League = "LeagueLeaderboard";

    /// <summary>The largest page the game may ask for.</summary>
    public const int MaxPage = 50;

    private const string Order = "ORDER BY l.points DESC, l.reached_ms, l.player_id";

    /// <summary>One row as players see it; the name is the public one (empty when none).</summary>
    public sealed record Entry(int Rank, string PlayerId, string Name, string Flag, int Points, int Races, string PictureId);

    /// <summary>
    /// Rewrites the player's row from the stored save and progression. A player that has not
    /// finished the tutorial (or has no save) has no row. The time points were reached changes
    /// only when the points do.
    /// </summary>
    public static void Refresh(SqliteConnection c, SqliteTransaction t, string playerId, DateTime now)
    {
        var save = PlayerRecords.Read(c, t, playerId, PlayerRecords.Save) as JsonObject;
        if (save is null || Json.Text(save, "tutorialProgression") != Progression.ServerProgression.TutorialDone)
        {
            using var delete = BackendDatabase.Command(c, t, "DELETE FROM leaderboard WHERE player_id = $p");
            delete.Parameters.AddWithValue("$p", playerId);
            delete.ExecuteNonQuery();
            return;
        }
        var progression = PlayerRecords.Read(c, t, playerId, Progression.ServerProgression.Kind);
        var points = Json.Int(progression, "leaguePoints") ?? Json.Int(save, "leaguePoints") ?? 0;
        using var write = BackendDatabase.Command(c, t, """
            INSERT INTO leaderboard (player_id, flag, races, picture_id, points, reached_ms) VALUES ($p, $f, $r, $pic, $pts, $now)
            ON CONFLICT (player_id) DO UPDATE SET flag = excluded.flag, races = excluded.races, picture_id = excluded.picture_id,
                reached_ms = CASE WHEN leaderboard.points = excluded.points THEN leaderboard.reached_ms ELSE excluded.reached_ms END,
                points = excluded.points
            """);
        write.Parameters.AddWithValue("$p", playerId);
        write.Parameters.AddWithValue("$f", Json.Text(save, "selectedFlag") ?? "GB");
        write.Parameters.AddWithValue("$r", Json.Int(save, "totalRaceCompeted") ?? 0);
        write.Parameters.AddWithValue("$pic", Json.Text(save, "PictureUploadID") ?? "");
        write.Parameters.AddWithValue("$pts", points);
        write.Parameters.AddWithValue("$now", PlayerRecords.NowMs(now));
        write.ExecuteNonQuery();
    }

    /// <summary>The player's rank from 1, null when the player has no row.</summary>
    public static int? RankOf(SqliteConnection c, SqliteTransaction? t, string playerId)
    {
        using var read = BackendDatabase.Command(c, t, """
            SELECT 1 + (SELECT COUNT(*) FROM leaderboard o
                        WHERE o.points > l.points
                           OR (o.points = l.points AND (o.reached_ms < l.reached_ms OR (o.reached_ms = l.reached_ms AND o.player_id < l.player_id))))
            FROM leaderboard l WHERE l.player_id = $p
            """);
        read.Parameters.AddWithValue("$p", playerId);
        return read.ExecuteScalar() is long rank ? (int)rank : null;
    }

    /// <summary>The player's own row, null when the player has no row.</summary>
    public static Entry? Own(SqliteConnection c, SqliteTransaction? t, string playerId)
    {
        if (RankOf(c, t, playerId) is not int rank) return null;
        using var read = BackendDatabase.Command(c, t, Select + " WHERE l.player_id = $p");
        read.Parameters.AddWithValue("$p", playerId);
        using var reader = read.ExecuteReader();
        return reader.Read() ? Row(reader, rank) : null;
    }

    /// <summary><paramref name="count"/> rows from the 0-based <paramref name="offset"/>; past the end, none.</summary>
    public static List<Entry> Page(SqliteConnection c, SqliteTransaction? t, int count, int offset)
    {
        using var read = BackendDatabase.Command(c, t, Select + " " + Order + " LIMIT $count OFFSET $offset");
        read.Parameters.AddWithValue("$count", count);
        read.Parameters.AddWithValue("$offset", offset);
        using var reader = read.ExecuteReader();
        var rows = new List<Entry>();
        while (reader.Read()) rows.Add(Row(reader, offset + rows.Count + 1));
        return rows;
    }

    /// <summary>The rows of the players already stored when the leaderboard came: their saved names become public in sign-up order.</summary>
    internal static void FillFromSaves(SqliteConnection c, SqliteTransaction t)
    {
        var players = new List<string>();
        using (var select = BackendDatabase.Command(c, t, "SELECT p.player_id FROM players p JOIN player_records r ON r.player_id = p.player_id AND r.kind = 'save' ORDER BY p.created_ms, p.player_id"))
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read()) players.Add(reader.GetString(0));
        }
        foreach (var player in players) Saved(c, t, player, DateTime.UnixEpoch);
    }

    /// <summary>What a written save or progression changes: the saved name becomes public when free and valid, and the row follows.</summary>
    internal static void Saved(SqliteConnection c, SqliteTransaction t, string playerId, DateTime now)
    {
        if (PlayerRecords.Read(c, t, playerId, PlayerRecords.Save) is JsonObject save && Json.Text(save, "name") is string name)
            PublicNames.Claim(c, t, playerId, name);
        Refresh(c, t, playerId, now);
    }

    private const string Select = "SELECT l.player_id, COALESCE(n.name, ''), l.flag, l.points, l.races, l.picture_id FROM leaderboard l LEFT JOIN public_names n ON n.player_id = l.player_id";

    private static Entry Row(SqliteDataReader reader, int rank) =>
        new(rank, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetString(5));
}
