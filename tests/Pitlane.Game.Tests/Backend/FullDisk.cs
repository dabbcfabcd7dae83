using Microsoft.Data.Sqlite;

namespace Pitlane.Game.Tests.Backend;

/// <summary>
/// Stands in for a full disk under the backend's database: until disposed, every insert, update
/// and delete of every table fails inside the request's transaction as SQLite fails on a full disk.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private static readonly string[] Writes = ["INSERT", "UPDATE", "DELETE"];

    private readonly SqliteConnection _connection;
    private readonly int _tables;

    public FullDisk(string databasePath)
    {
        _connection = new SqliteConnection($"Data Source={databasePath};Pooling=False");
        _connection.Open();
        var tables = new List<string>();
        using (var list = _connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        _tables = tables.Count;
        foreach (var (table, i) in tables.Select((t, i) => (t, i)))
        {
            foreach (var write in Writes)
            {
                Run($"CREATE TRIGGER full_disk_{write}_{i} BEFORE {write} ON \"{table}\" BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END");
            }
        }
    }

    /// <summary>The space comes back: the writes succeed again.</summary>
    public void Dispose()
    {
        for (var i = 0; i < _tables; i++)
        {
            foreach (var write in Writes)
            {
                Run($"DROP TRIGGER full_disk_{write}_{i}");
            }
        }

        _connection.Dispose();
    }

    private void Run(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
