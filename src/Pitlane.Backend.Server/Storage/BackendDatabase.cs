using Microsoft.Data.Sqlite;

namespace Pitlane.Backend.Server.Storage;

/// <summary>
/// The backend's SQLite file: write-ahead log, a busy time-out so concurrent requests wait for
/// each other instead of failing, foreign keys on, and a schema brought up to date on open.
/// </summary>
public sealed class BackendDatabase
{
    public const int BusyTimeoutMs = 5000;

    private readonly string _connectionString;

    public BackendDatabase(string path, IReadOnlyList<Migration>? migrations = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
        using (var connection = Open())
        {
            Execute(connection, null, "PRAGMA journal_mode = WAL");
        }
        SchemaVersion = Migrate(migrations ?? Migrations.All);
    }

    public string Path { get; }

    public int SchemaVersion { get; }

    /// <summary>Closes the pooled connections of this file, so it can be moved or deleted.</summary>
    public void ReleasePool()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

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
            transaction.Rollback();
            throw;
        }
    }

    private int Migrate(IReadOnlyList<Migration> migrations)
    {
        return InTransaction((connection, transaction) =>
        {
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            var current = Convert.ToInt32(Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version"), System.Globalization.CultureInfo.InvariantCulture);
            var latest = migrations.Count == 0 ? 0 : migrations[^1].Version;
            if (current > latest)
                throw new InvalidOperationException($"The database {Path} has schema version {current}, newer than this server knows ({latest}).");
            foreach (var migration in migrations.Where(m => m.Version > current).OrderBy(m => m.Version))
            {
                foreach (var statement in migration.Statements) Execute(connection, transaction, statement);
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
