/*
 * Reads and writes the rows of the players and devices tables, turning a player row into a
 * PlayerAccount. A new device takes two calls under the caller's transaction: Create makes the
 * player and yields its id, then AddDevice ties the device to that id so that ByDevice can find
 * it. SetCredentials later adds a user name and password hash to the same row, which opens the
 * ByUserName lookup. Nothing here commits, so the caller decides which of these steps succeed or
 * fail together.
 */
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Server.Security;

namespace Pitlane.Backend.Server.Storage;

/// <summary>A player account as the server keeps it.</summary>
public sealed record PlayerAccount(string PlayerId, string? DisplayName, string? UserName, string? PasswordHash);

/// <summary>Players, their devices and their credentials.</summary>
internal static class Players
{
    /// <summary>The player of a device; the id is looked up by its keyed hash, and the match confirmed in constant time.</summary>
    public static PlayerAccount? ByDevice(SqliteConnection c, SqliteTransaction t, byte[] deviceKey, string deviceId)
    {
        var hash = DeviceIdHash.Hash(deviceKey, deviceId);
        using var command = BackendDatabase.Command(c, t, "SELECT d.device_id, p.player_id, p.display_name, p.user_name, p.password_hash FROM players p JOIN devices d ON d.player_id = p.player_id WHERE d.device_id = $v");
        command.Parameters.AddWithValue("$v", hash);
        using var reader = command.ExecuteReader();
        // The reader stops here on no row, so GetString(0) is only reached with a stored hash to
        // compare.
        if (!reader.Read() || !DeviceIdHash.Matches(deviceKey, deviceId, reader.GetString(0))) return null;
        // Column 0 is the device hash, so the account's four columns start at 1.
        return Account(reader, 1);
    }

    public static PlayerAccount? ByUserName(SqliteConnection c, SqliteTransaction t, string userName) =>
        One(c, t, "SELECT player_id, display_name, user_name, password_hash FROM players WHERE user_name = $v", userName);

    public static PlayerAccount? ById(SqliteConnection c, SqliteTransaction? t, string playerId) =>
        One(c, t, "SELECT player_id, display_name, user_name, password_hash FROM players WHERE player_id = $v", playerId);

    public static PlayerAccount Create(SqliteConnection c, SqliteTransaction t, string? displayName, long nowMs)
    {
        var id = Secrets.NewId();
        using var command = BackendDatabase.Command(c, t, "INSERT INTO players (player_id, display_name, created_ms) VALUES ($id, $name, $now)");
        command.Parameters.AddWithValue("$id", id);
        // A null parameter value makes the SQLite provider throw on execution, so a missing name
        // is sent as DBNull.
        command.Parameters.AddWithValue("$name", (object?)displayName ?? DBNull.Value);
        command.Parameters.AddWithValue("$now", nowMs);
        command.ExecuteNonQuery();
        // Built from the values just written rather than read back; the insert sets no user name
        // or password hash, hence the two nulls.
        return new PlayerAccount(id, displayName, null, null);
    }

    public static void AddDevice(SqliteConnection c, SqliteTransaction t, byte[] deviceKey, string deviceId, string? deviceOs, string playerId, long nowMs)
    {
        using var command = BackendDatabase.Command(c, t, "INSERT INTO devices (device_id, player_id, device_os, created_ms) VALUES ($d, $p, $os, $now)");
        // Must be hashed with the same key ByDevice uses, or the device will not be found again.
        command.Parameters.AddWithValue("$d", DeviceIdHash.Hash(deviceKey, deviceId));
        command.Parameters.AddWithValue("$p", playerId);
        command.Parameters.AddWithValue("$os", (object?)deviceOs ?? DBNull.Value);
        command.Parameters.AddWithValue("$now", nowMs);
        command.ExecuteNonQuery();
    }

    public static void SetCredentials(SqliteConnection c, SqliteTransaction t, string playerId, string userName, string passwordHash, string? displayName)
    {
        // COALESCE keeps the stored display name when $n is null. An unknown player id updates no
        // row and raises no error.
        using var command = BackendDatabase.Command(c, t, "UPDATE players SET user_name = $u, password_hash = $h, display_name = COALESCE($n, display_name) WHERE player_id = $p");
        command.Parameters.AddWithValue("$u", userName);
        command.Parameters.AddWithValue("$h", passwordHash);
        command.Parameters.AddWithValue("$n", (object?)displayName ?? DBNull.Value);
        command.Parameters.AddWithValue("$p", playerId);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The sql must name its parameter $v and select the four columns in the order Account reads
    /// them.
    /// </summary>
    private static PlayerAccount? One(SqliteConnection c, SqliteTransaction? t, string sql, string value)
    {
        using var command = BackendDatabase.Command(c, t, sql);
        command.Parameters.AddWithValue("$v", value);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Account(reader, 0) : null;
    }

    /// <summary>
    /// Reads by position from first: id, display name, user name, password hash. Only the id is
    /// taken as never null.
    /// </summary>
    private static PlayerAccount Account(SqliteDataReader reader, int first) => new(
        reader.GetString(first),
        reader.IsDBNull(first + 1) ? null : reader.GetString(first + 1),
        reader.IsDBNull(first + 2) ? null : reader.GetString(first + 2),
        reader.IsDBNull(first + 3) ? null : reader.GetString(first + 3));
}
