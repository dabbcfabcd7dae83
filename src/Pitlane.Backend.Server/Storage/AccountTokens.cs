using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Server.Security;

namespace Pitlane.Backend.Server.Storage;

/// <summary>
/// The long-lived sign-in of an account on a device. Only a token's SHA-256 is stored, so a copy
/// of the database signs nobody in; each use replaces the token by a new one, a token unused for
/// <see cref="IdleLifetime"/> stops working, and signing out deletes it.
/// </summary>
internal static class AccountTokens
{
    public static readonly TimeSpan IdleLifetime = TimeSpan.FromDays(90);

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A new token for the player; the token itself is returned and never stored.</summary>
    public static string Issue(SqliteConnection c, SqliteTransaction t, string playerId, long nowMs)
    {
        var token = Secrets.NewToken();
        using var insert = BackendDatabase.Command(c, t, "INSERT INTO account_tokens (token_hash, player_id, created_ms, used_ms) VALUES ($h, $p, $now, $now)");
        insert.Parameters.AddWithValue("$h", Hash(token));
        insert.Parameters.AddWithValue("$p", playerId);
        insert.Parameters.AddWithValue("$now", nowMs);
        insert.ExecuteNonQuery();
        return token;
    }

    /// <summary>
    /// The player of a live token, which is used up: the caller issues the next one. An expired
    /// token is deleted too. Null for an unknown, expired or already used token.
    /// </summary>
    public static (string PlayerId, bool Expired)? Take(SqliteConnection c, SqliteTransaction t, string token, long nowMs)
    {
        var hash = Hash(token);
        string playerId;
        long usedMs;
        using (var select = BackendDatabase.Command(c, t, "SELECT player_id, used_ms FROM account_tokens WHERE token_hash = $h"))
        {
            select.Parameters.AddWithValue("$h", hash);
            using var reader = select.ExecuteReader();
            if (!reader.Read()) return null;
            playerId = reader.GetString(0);
            usedMs = reader.GetInt64(1);
        }
        Delete(c, t, hash);
        var expired = nowMs - usedMs > (long)IdleLifetime.TotalMilliseconds;
        return (playerId, expired);
    }

    /// <summary>Deletes the token; true when it existed.</summary>
    public static bool Revoke(SqliteConnection c, SqliteTransaction t, string token) => Delete(c, t, Hash(token)) > 0;

    private static int Delete(SqliteConnection c, SqliteTransaction t, byte[] hash)
    {
        using var delete = BackendDatabase.Command(c, t, "DELETE FROM account_tokens WHERE token_hash = $h");
        delete.Parameters.AddWithValue("$h", hash);
        return delete.ExecuteNonQuery();
    }

    /// <summary>Records the one-time reward of linking an account; true the first time for the player.</summary>
    public static bool TakeLinkReward(SqliteConnection c, SqliteTransaction t, string playerId, long nowMs)
    {
        using var insert = BackendDatabase.Command(c, t, "INSERT OR IGNORE INTO account_rewards (player_id, granted_ms) VALUES ($p, $now)");
        insert.Parameters.AddWithValue("$p", playerId);
        insert.Parameters.AddWithValue("$now", nowMs);
        return insert.ExecuteNonQuery() == 1;
    }
}
