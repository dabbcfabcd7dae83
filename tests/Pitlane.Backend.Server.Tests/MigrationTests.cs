/*
 * Checks how BackendDatabase brings a file to the newest schema, which happens in its constructor.
 * Tests build an older database by passing only the first steps of Migrations.All, put rows in it,
 * then construct it again on the same path with the full list and look at what became of them.
 * Others cover a step that fails halfway, a file newer than the known steps, Unix file modes and
 * the key that device ids are hashed with. Each test works in its own temporary folder, which
 * Dispose deletes once the pooled connections are released.
 */
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Tests;

public class MigrationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-migrations-" + Guid.NewGuid().ToString("N"));

    private string DatabasePath => Path.Combine(_folder, "backend.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and Windows does not
        // delete an open file, so the pool goes first.
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(DatabasePath);
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Sorted by name, so the result can be compared with a literal list whatever order the steps
    /// created the tables in.
    /// </summary>
    private static List<string> Tables(BackendDatabase database)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>
    /// SQLite integers come back as long, which is why callers compare with a long rather than an
    /// int. A query without rows gives null.
    /// </summary>
    private static object? Scalar(BackendDatabase database, string sql)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    [Fact]
    public void A_fresh_database_gets_every_step_in_write_ahead_mode()
    {
        var database = new BackendDatabase(DatabasePath);

        Assert.Equal(Migrations.Latest, database.SchemaVersion);
        // The comparison is exact, so a new step that adds or drops a table must also change this
        // list.
        Assert.Equal(["account_rewards", "account_tokens", "alliance_applications", "alliance_chat", "alliance_invitations", "alliance_members", "alliances", "card_requests", "devices", "inventory_deltas", "leaderboard", "nearby_lobby", "nearby_matches", "player_records", "players", "progression_credits", "public_names", "race_keys", "race_requests", "schema_version", "server_keys", "upload_ticket_log", "upload_tickets", "uploads"], Tables(database));
        Assert.Equal("wal", Scalar(database, "PRAGMA journal_mode"));
        // One row is recorded for each step, so the row count equals the newest version.
        Assert.Equal((long)Migrations.Latest, Scalar(database, "SELECT COUNT(*) FROM schema_version"));
    }

    [Fact]
    public void An_existing_database_is_brought_up_to_date_and_keeps_its_rows()
    {
        // Stops after the first step, which leaves a database as a server knowing only version 1
        // would have made it.
        var old = new BackendDatabase(DatabasePath, Migrations.All.Take(1).ToList());
        Assert.Equal(1, old.SchemaVersion);
        old.InTransaction((c, t) =>
        {
            using var insert = BackendDatabase.Command(c, t, "INSERT INTO players (player_id, created_ms) VALUES ('p1', 0)");
            return insert.ExecuteNonQuery();
        });

        var upgraded = new BackendDatabase(DatabasePath);
        // Opening an up-to-date file again must do nothing. If steps were run twice, the row count
        // checked below would exceed the newest version.
        var reopened = new BackendDatabase(DatabasePath);

        Assert.Equal(Migrations.Latest, upgraded.SchemaVersion);
        Assert.Equal(Migrations.Latest, reopened.SchemaVersion);
        Assert.Contains("uploads", Tables(upgraded));
        Assert.Equal("p1", Scalar(upgraded, "SELECT player_id FROM players"));
        Assert.Equal((long)Migrations.Latest, Scalar(reopened, "SELECT COUNT(*) FROM schema_version"));
    }

    [Fact]
    public void Races_opened_before_the_stake_step_keep_their_key_and_stake_nothing()
    {
        // Filters by version number instead of taking a count, so the database ends just before
        // step 9 and its race row is written without the later columns.
        var old = new BackendDatabase(DatabasePath, Migrations.All.Where(m => m.Version < 9).ToList());
        old.InTransaction((c, t) =>
        {
            using var insert = BackendDatabase.Command(c, t, "INSERT INTO players (player_id, created_ms) VALUES ('p1', 0); INSERT INTO race_keys (player_id, race_key, issued_ms) VALUES ('p1', 'k1', 5)");
            return insert.ExecuteNonQuery();
        });

        var upgraded = new BackendDatabase(DatabasePath);

        // In SQL, joining text with NULL gives NULL, so this one comparison also proves that none
        // of the four columns is NULL. The old key and time 5 are kept, and the two added columns
        // read 0.
        Assert.Equal("k1|5|0|0", Scalar(upgraded, "SELECT race_key || '|' || issued_ms || '|' || league_stake || '|' || special FROM race_keys WHERE player_id = 'p1'"));
        // Nor were its starting points kept: its reward counts the stored points with its stake.
        Assert.Equal(1L, Scalar(upgraded, "SELECT points_before IS NULL FROM race_keys WHERE player_id = 'p1'"));
    }

    [Fact]
    public void A_database_newer_than_the_server_is_refused_untouched()
    {
        // Brings the file to the newest version first; the next constructor knows only step 1 and
        // so meets a version it has no step for.
        _ = new BackendDatabase(DatabasePath);
        var refused = Assert.Throws<StorageOpenException>(() => new BackendDatabase(DatabasePath, Migrations.All.Take(1).ToList()));
        Assert.Equal(StorageFault.Newer, refused.Fault);
    }

    [Fact]
    public void A_failing_step_leaves_the_database_at_its_previous_version()
    {
        _ = new BackendDatabase(DatabasePath, Migrations.All.Take(1).ToList());
        // The first statement of the broken step is valid and the second is not. The table made by
        // the first must therefore disappear again when the step fails.
        var broken = Migrations.All.Take(1).Append(new Migration(2, "broken", ["CREATE TABLE half_done (x INTEGER)", "THIS IS NOT SQL"])).ToList();

        Assert.ThrowsAny<SqliteException>(() => new BackendDatabase(DatabasePath, broken));

        // Opening with only step 1 is itself a check: had version 2 been recorded, this would be
        // refused as newer.
        var after = new BackendDatabase(DatabasePath, Migrations.All.Take(1).ToList());
        Assert.Equal(1, after.SchemaVersion);
        Assert.DoesNotContain("half_done", Tables(after));
    }

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void A_fresh_database_and_its_companions_are_the_users_alone()
    {
        if (OperatingSystem.IsWindows()) return; // file modes are a Unix matter
        var database = new BackendDatabase(DatabasePath);
        // Held open to the end of the test. SQLite removes the -wal and -shm files when the last
        // connection closes, and the insert below makes sure that they exist.
        using var open = database.Open();
        using (var write = open.CreateCommand())
        {
            write.CommandText = "INSERT INTO players (player_id, created_ms) VALUES ('p1', 0)";
            write.ExecuteNonQuery();
        }

        // A folder also needs the execute bit, without which its owner could not reach the files
        // in it.
        Assert.Equal(UserOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        foreach (var suffix in new[] { "", "-wal", "-shm" }) Assert.Equal(UserOnly, File.GetUnixFileMode(DatabasePath + suffix));
    }

    [Fact]
    public void A_database_left_readable_by_others_is_made_the_users_alone_when_opened()
    {
        if (OperatingSystem.IsWindows()) return; // file modes are a Unix matter
        _ = new BackendDatabase(DatabasePath);
        // Drops the pooled connections, so that the second construction opens the file afresh
        // after its mode has been widened.
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(DatabasePath);
        File.SetUnixFileMode(DatabasePath, UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        _ = new BackendDatabase(DatabasePath);

        Assert.Equal(UserOnly, File.GetUnixFileMode(DatabasePath));
    }

    [Fact]
    public void Device_ids_stored_in_the_clear_become_keyed_hashes_that_still_find_their_player()
    {
        // After two steps the devices table exists and still holds ids as plain text, which is the
        // state that a later step has to convert.
        var old = new BackendDatabase(DatabasePath, Migrations.All.Take(2).ToList());
        old.InTransaction((c, t) =>
        {
            using var insert = BackendDatabase.Command(c, t, """
                INSERT INTO players (player_id, created_ms) VALUES ('p1', 0), ('p2', 0);
                INSERT INTO devices (device_id, player_id, created_ms) VALUES ('device-one', 'p1', 0), ('device-two', 'p2', 0);
                """);
            return insert.ExecuteNonQuery();
        });

        var upgraded = new BackendDatabase(DatabasePath);
        using var connection = upgraded.Open();
        using var transaction = connection.BeginTransaction();
        // Joins the ids of all devices into one string, so each check below covers every row.
        using var stored = BackendDatabase.Command(connection, transaction, "SELECT group_concat(device_id, ' ') FROM devices");
        var kept = (string)stored.ExecuteScalar()!;

        Assert.Equal(Security.DeviceIdHash.KeyBytes, upgraded.DeviceKey.Length);
        Assert.DoesNotContain("device-one", kept, StringComparison.Ordinal);
        Assert.DoesNotContain("device-two", kept, StringComparison.Ordinal);
        // The lookup takes the plain id and the database's key, so it succeeds only if the
        // migration hashed the stored id in the same way as a sign-in does. Two players show that
        // each hash stayed with its own row.
        Assert.Equal("p1", Players.ByDevice(connection, transaction, upgraded.DeviceKey, "device-one")?.PlayerId);
        Assert.Equal("p2", Players.ByDevice(connection, transaction, upgraded.DeviceKey, "device-two")?.PlayerId);
        // Guards against a lookup that would match whatever it is given.
        Assert.Null(Players.ByDevice(connection, transaction, upgraded.DeviceKey, "device-three"));
    }

    [Fact]
    public void Each_database_hashes_device_ids_with_its_own_key()
    {
        var first = new BackendDatabase(DatabasePath);
        var second = new BackendDatabase(Path.Combine(_folder, "other.db"));
        var reopened = new BackendDatabase(DatabasePath);

        Assert.NotEqual(first.DeviceKey, second.DeviceKey);
        // The key has to outlive the object: with a new key at each opening, the stored hashes
        // would no longer match their devices.
        Assert.Equal(first.DeviceKey, reopened.DeviceKey);
    }
}
