/*
 * Runs the server as a real process on a database in a temporary folder, kills it in the middle of
 * a stream of saves, then opens the database directly to see what survived. The rule under test is
 * durability: a save the client saw acknowledged must still be there. ReadListeningAddress comes
 * first, because the port is known only once the server prints it.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Storage;
using static Pitlane.Backend.Tests.Support.Waiting;

namespace Pitlane.Backend.Server.Tests;

public sealed class ProcessKillTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so parallel or aborted runs cannot
    /// meet in one database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep the file open, which would make the delete fail on
        // Windows, so the pool is released first.
        BackendDatabase.ReleasePool(Path.Combine(_folder, "backend.db"));
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_save_survives_the_server_process_being_killed_mid_run_and_the_database_stays_consistent()
    {
        var db = Path.Combine(_folder, "backend.db");
        var serverDll = typeof(Program).Assembly.Location;
        // Port 0 lets the system choose a free port. Redirecting the streams requires
        // UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { serverDll, "--db", db, "--urls", "http://127.0.0.1:0" },
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        BackendClient? client = null;
        try
        {
            var url = ReadListeningAddress(process);
            client = new BackendClient(new WebSocketTransport(new Uri(url.Replace("http://", "ws://", StringComparison.Ordinal) + "/backend")));
            client.Reconnect();
            PumpUntil(() => client.IsAvailable, client);
            Assert.False(Call<AuthenticationReply>(client, client.AuthenticateDevice).HasErrors);

            // A stream of saves; the process dies after the fifth is acknowledged, the rest in flight.
            var acknowledged = new List<int>();
            for (var version = 1; version <= 40; version++)
            {
                // The callback runs after the loop has moved on. A for loop has one shared
                // variable, so without this copy the callbacks would record a later number than
                // the one they answer.
                var v = version;
                client.Send(new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(new BackendRecord().Set("name", "Racer").Set("saveVersion", v).Set("stats", new string('s', 4000))), r =>
                {
                    if (!r.HasErrors) acknowledged.Add(v);
                });
            }
            PumpUntil(() => acknowledged.Count >= 5, client);
            process.Kill(entireProcessTree: true);
            // Kill only asks for the end; waiting for it keeps the dying server from still holding
            // the file when the test opens it.
            process.WaitForExit(10_000);

            var database = new BackendDatabase(db);
            using var connection = database.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar());
            }
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT body FROM player_records WHERE kind = 'save'";
            var saved = BackendRecord.Parse((string)read.ExecuteScalar()!)!;
            Assert.Equal("Racer", saved.GetString("name"));
            // A save may be committed without its reply reaching the client, so a range is
            // checked. If 1 to 5 were acknowledged, 5 to 40 are all right, while 4 would mean an
            // acknowledged save was lost.
            Assert.InRange(saved.GetInt("saveVersion")!.Value, acknowledged.Max(), 40);
        }
        finally
        {
            client?.Dispose();
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private static string ReadListeningAddress(Process process)
    {
        // ReadLine blocks, so it runs on a task that can be waited on with a limit. It yields null
        // when the output ends, as when the server exits before listening.
        var read = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is string line)
            {
                if (line.StartsWith("Listening on ", StringComparison.Ordinal)) return line["Listening on ".Length..].Trim();
            }
            return null;
        });
        if (!read.Wait(Bound) || read.Result is null) throw new TimeoutException("The server process did not start: " + process.StandardError.ReadToEnd());
        return read.Result;
    }
}
