/*
 * Measures how quickly a backend process answers leaderboard and save requests against a freshly
 * filled temporary SQLite database. Run parses the options, has Fill write the players, starts the
 * server on that file, then signs a client in and saves once before timing anything. Times puts a
 * stopwatch around each request, while Call sends it and Wait pumps the client until the reply
 * callback has set its variable. The order matters at both ends: the database must be filled
 * before the server opens it, and the connection pool is released before the folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Benchmarks;

/// <summary>
/// The league leaderboard over the backend as its own process: a database of ranked players is
/// written (10,000 by default; the leaderboard step of the schema ranks them), then one client
/// asks for its own rank, for pages of 10 at random offsets, and saves its record (each save
/// rewrites its leaderboard row), one request in flight at a time. Prints p50 and p99 reply
/// times of each, in milliseconds.
/// </summary>
public static class LeaderboardProbe
{
    private const string Usage = "--leaderboard [--players N] [--requests N]";

    /// <summary>
    /// Returns 0 once the figures are printed and 2 for an unknown option or one with no value
    /// after it. A number that does not parse, a failed request or a timeout throws instead.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var players = 10_000;
        var requests = 500;
        // Starts at 1 because the first argument is the --leaderboard word itself.
        for (var i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                // The guard sends a trailing --players with no value to the default case, which
                // prints the usage. The ++i steps over the value so that the loop does not read it
                // as an option.
                case "--players" when i + 1 < args.Count:
                    players = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--requests" when i + 1 < args.Count:
                    requests = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    output.WriteLine("Usage: " + Usage);
                    return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "pitlane-leaderboard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = Path.Combine(folder, "backend.db");
        try
        {
            var built = Stopwatch.StartNew();
            Fill(database, players);
            output.WriteLine($"{players} ranked players written and ranked in {built.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
            // Both using declarations end with the try block, in reverse order: the client closes
            // first, then the server, and only then does the finally block delete the database
            // under them.
            using var server = SaveLoadProbe.ServerProcess.Start(database, lifted: true);
            using var client = new BackendClient(new WebSocketTransport(server.Address), new BackendClientOptions { DeviceId = "leaderboard-probe" });
            client.Reconnect();
            Wait(client, () => client.IsAvailable);
            AuthenticationReply? signedIn = null;
            client.AuthenticateDevice(r => signedIn = r);
            Wait(client, () => signedIn is not null);
            var save = new BackendRecord().Set("name", "Probe Team").Set("tutorialProgression", "DONE").Set("selectedFlag", "FR").Set("totalRaceCompeted", 3);
            // This save stays out of the figures; it gives the probe's player a record before its
            // own rank is asked for.
            Call(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(save));
            // A fixed seed, so runs with the same arguments ask for the same offsets and save the
            // same totals.
            var random = new Random(7);
            var own = Times(requests, () => Call(client, new ScriptRequest("Leaderboards").SetServiceId("OwnEntries").Set("leaderboards", ["LeagueLeaderboard"])));
            // Offsets run from 0 to players - 1. The request is built inside the lambda, so
            // building it is part of the measured time.
            var pages = Times(requests, () => Call(client, new ScriptRequest("Leaderboards").SetServiceId("Page").Set("shortCode", "LeagueLeaderboard").Set("count", 10).Set("offset", random.Next(0, players))));
            var saves = Times(requests, () => Call(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(save.Set("totalRaceCompeted", random.Next(1, 500)))));
            foreach (var (name, times) in new[] { ("own rank", own), ("page of 10", pages), ("SavePlayer", saves) })
            {
                // Percentile reads by position, so the list must be in ascending order first.
                times.Sort();
                output.WriteLine($"{name,-12} p50 {Percentile(times, 0.50):0.00} ms  p99 {Percentile(times, 0.99):0.00} ms  ({times.Count} requests)");
            }

            return 0;
        }
        finally
        {
            // A pooled SQLite connection can keep the file open, which on Windows would make the
            // delete fail.
            BackendDatabase.ReleasePool(database);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Players with saves past the tutorial and league points, written straight at the schema
    /// before the leaderboard; opening the database at the latest schema ranks them.
    /// </summary>
    private static void Fill(string database, int players)
    {
        // Keeps the migrations numbered below the leaderboard one: if that were version 5,
        // versions 1 to 4 would remain. Single throws unless exactly one description contains the
        // lower-case word.
        var before = Migrations.All.Where(m => m.Version < Migrations.All.Single(s => s.Description.Contains("leaderboard", StringComparison.Ordinal)).Version).ToList();
        // Constructed only for its effect of bringing the file to that earlier schema; the object
        // itself is not needed.
        _ = new BackendDatabase(database, before);
        BackendDatabase.ReleasePool(database);
        using (var connection = new SqliteConnection($"Data Source={database}"))
        {
            connection.Open();
            // One transaction covers three rows per player, 30,000 for the default 10,000 players;
            // committing each insert separately would be far slower.
            using var transaction = connection.BeginTransaction();
            var random = new Random(11);
            for (var i = 0; i < players; i++)
            {
                // Player 42 becomes "bench-000042", created at millisecond 42, so ids and creation
                // times rise together.
                var id = "bench-" + i.ToString("D6", CultureInfo.InvariantCulture);
                Insert(connection, transaction, "INSERT INTO players (player_id, created_ms) VALUES ($a, $b)", id, i);
                var body = "{\"name\":\"Team " + i.ToString(CultureInfo.InvariantCulture) + "\",\"tutorialProgression\":\"DONE\",\"selectedFlag\":\"GB\",\"totalRaceCompeted\":" + random.Next(1, 400).ToString(CultureInfo.InvariantCulture) + "}";
                Insert(connection, transaction, "INSERT INTO player_records (player_id, kind, body, updated_ms) VALUES ($a, 'save', $b, 0)", id, body);
                Insert(connection, transaction, "INSERT INTO player_records (player_id, kind, body, updated_ms) VALUES ($a, 'progression', $b, 0)", id, "{\"leaguePoints\":" + random.Next(0, 5000).ToString(CultureInfo.InvariantCulture) + "}");
            }

            transaction.Commit();
        }

        BackendDatabase.ReleasePool(database);
        _ = new BackendDatabase(database);
        BackendDatabase.ReleasePool(database);
    }

    /// <summary>
    /// Every statement passed here uses exactly $a and $b. The second is an object because it holds
    /// an integer for players and JSON text for player_records.
    /// </summary>
    private static void Insert(SqliteConnection connection, SqliteTransaction transaction, string sql, string a, object b)
    {
        using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to execute a command that does not carry its connection's
        // open transaction.
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$a", a);
        command.Parameters.AddWithValue("$b", b);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the times in call order, in milliseconds. An exception from the call ends the
    /// series.
    /// </summary>
    private static List<double> Times(int count, Action call)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var watch = Stopwatch.StartNew();
            call();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        return times;
    }

    private static void Call(BackendClient client, ScriptRequest request)
    {
        ScriptReply? reply = null;
        client.Send(request, r => reply = r);
        Wait(client, () => reply is not null);
        if (reply!.HasErrors) throw new InvalidOperationException(request.EventKey + " failed: " + reply.ErrorsJson);
    }

    /// <summary>
    /// The limit of 30 seconds applies to each wait, not to the whole run, and starts afresh with
    /// every request.
    /// </summary>
    private static void Wait(BackendClient client, Func<bool> done)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The backend did not answer.");
            client.Pump();
            // Gives up the rest of the time slice without a fixed delay; a longer sleep would be
            // added to the measured reply times.
            Thread.Sleep(0);
        }
    }

    /// <summary>
    /// Nearest-rank percentile of a sorted list with at least one entry. With 500 times, 0.50 gives
    /// ceil(250) - 1 = index 249 and 0.99 gives index 494.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
}
