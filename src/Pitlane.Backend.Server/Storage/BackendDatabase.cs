using Microsoft.Data.Sqlite;

namespace Pitlane.Backend.Server.Storage;

/// <summary>
/// The backend's SQLite file: write-ahead log, a busy time-out so concurrent requests wait for
/// each other instead of failing, foreign keys on, and a schema brought up to date on open.
/// </summary>
public sealed class BackendDatabase
{
    public const int BusyTimeoutMs = 5000;

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    // SQLite's answers for a file that is not a database or is damaged or cut short.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;

    /// <summary>Opens or creates the file and brings its schema up to date.</summary>
    /// <exception cref="StorageOpenException">The file is unreadable, newer than this server, or cannot be reached.</exception>
    public BackendDatabase(string path, IReadOnlyList<Migration>? migrations = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _connectionString = ConnectionString(Path);
        try
        {
            PrepareFiles();
            using var connection = Open();
            Execute(connection, null, "PRAGMA journal_mode = WAL");
            // A file cut short or damaged past its first pages opens without complaint and fails
            // in the middle of some later request; the quick check reads every page once, now.
            if (Scalar(connection, null, "PRAGMA quick_check(1)") is not "ok")
                throw new SqliteException("quick check found damage", SqliteCorrupt);
        }
        catch (Exception bad) when (bad is SqliteException or IOException or UnauthorizedAccessException)
        {
            ReleasePool();
            throw bad is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase }
                ? Unreadable(bad)
                : new StorageOpenException(Path, StorageFault.Unavailable, $"The database {Path} cannot be opened: {bad.Message}", bad);
        }
        try
        {
            SchemaVersion = Migrate(migrations ?? Migrations.All);
            DeviceKey = ReadDeviceKey();
        }
        catch (SqliteException bad) when (bad.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            ReleasePool();
            throw Unreadable(bad);
        }
        catch
        {
            // A failing step leaves the file as it was; the failure itself is told as it is.
            ReleasePool();
            throw;
        }
    }

    private StorageOpenException Unreadable(Exception bad) =>
        new(Path, StorageFault.Unreadable, $"The database {Path} is damaged or not a database ({bad.Message}).", bad);

    public string Path { get; }

    public int SchemaVersion { get; }

    /// <summary>The key of this database's device-id hashes; empty before the step that makes it.</summary>
    public byte[] DeviceKey { get; } = [];

    /// <summary>Closes the pooled connections of this file, so it can be moved or deleted.</summary>
    public void ReleasePool() => ReleasePool(Path);

    /// <summary>
    /// Closes the pooled connections of the database at <paramref name="path"/> only: clearing every
    /// pool of the process would close connections other databases are using at that moment.
    /// </summary>
    public static void ReleasePool(string path)
    {
        using var connection = new SqliteConnection(ConnectionString(System.IO.Path.GetFullPath(path)));
        SqliteConnection.ClearPool(connection);
    }

    private static string ConnectionString(string fullPath) => new SqliteConnectionStringBuilder
    {
        DataSource = fullPath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = BusyTimeoutMs / 1000,
    }.ToString();

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, null, $"PRAGMA busy_timeout = {BusyTimeoutMs}");
        Execute(connection, null, "PRAGMA foreign_keys = ON");
        // A finished request must survive the process being killed right after its reply.
        Execute(connection, null, "PRAGMA synchronous = FULL");
        return connection;
    }

    /// <summary>Runs work in one immediate transaction: committed when it returns, rolled back when it throws.</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        try
        {
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        catch
        {
            try
            {
                transaction.Rollback();
            }
            catch (SqliteException)
            {
                // A failed rollback (a full disk) still leaves nothing half-written: SQLite undoes an
                // unfinished transaction when the connection closes; the first failure is the one to tell.
            }
            throw;
        }
    }

    /// <summary>
    /// The file and its write-ahead log and shared-memory companions are the user's alone: they hold
    /// every player's credentials. SQLite gives its companions the mode of the main file.
    /// </summary>
    private void PrepareFiles()
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return;
        }
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder, UserOnlyFolder);
        if (!File.Exists(Path))
        {
            using (new FileStream(Path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UserOnlyFile }))
            {
            }
        }
        foreach (var file in new[] { Path, Path + "-wal", Path + "-shm" })
        {
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~UserOnlyFile) != 0) File.SetUnixFileMode(file, UserOnlyFile);
        }
    }

    private byte[] ReadDeviceKey()
    {
        using var connection = Open();
        using var exists = Command(connection, null, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'server_keys'");
        if (exists.ExecuteScalar() is null) return [];
        using var read = Command(connection, null, "SELECT value FROM server_keys WHERE name = $n");
        read.Parameters.AddWithValue("$n", Migrations.DeviceKeyName);
        return read.ExecuteScalar() as byte[] ?? [];
    }

    private int Migrate(IReadOnlyList<Migration> migrations)
    {
        return InTransaction((connection, transaction) =>
        {
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            var current = Convert.ToInt32(Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version"), System.Globalization.CultureInfo.InvariantCulture);
            var latest = migrations.Count == 0 ? 0 : migrations[^1].Version;
            if (current > latest)
                throw new StorageOpenException(Path, StorageFault.Newer, $"The database {Path} was written by a newer version of the game (schema {current}, this one knows {latest}).");
            foreach (var migration in migrations.Where(m => m.Version > current).OrderBy(m => m.Version))
            {
                foreach (var statement in migration.Statements) Execute(connection, transaction, statement);
                migration.Apply?.Invoke(connection, transaction);
                using var insert = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES ($v)");
                insert.Parameters.AddWithValue("$v", migration.Version);
                insert.ExecuteNonQuery();
                current = migration.Version;
            }
            return current;
        });
    }

    public static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        return command.ExecuteScalar();
    }
}
