/*
 * Checks that saves acknowledged by the backend survive the death of its process, and measures
 * save traffic on the way. Run starts a ServerProcess per round on one temporary database,
 * connects a Saver per client, and compares what each reads back with the highest number
 * acknowledged in earlier rounds. That array of numbers is the link between rounds. SignIn and
 * Save drive the clients by pumping them in turn from a single loop, while the replies' callbacks
 * update each Saver and send its next save. The server must be killed before the next round opens
 * the same database.
 */
using System.Diagnostics;
using System.Globalization;
using Pitlane.Backend.Client;

namespace Pitlane.Benchmarks;

/// <summary>
/// Many game clients saving against the backend as its own process: each client keeps one save in
/// flight, numbering its saves; the process is killed outright in the middle of the traffic,
/// started again on the same database, and every client's stored save is checked against the last
/// one the server acknowledged. Prints saves a second, errors, reply times and lost saves per round.
/// </summary>
public static class SaveLoadProbe
{
    private const string Usage = "--load [--clients N] [--seconds S] [--kills K] [--no-sign-in-limits]";

    /// <summary>
    /// Returns 0 when no acknowledged save was lost, 1 when some were, and 2 for arguments it does
    /// not know.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var clients = 100;
        var seconds = 10.0;
        var kills = 3;
        var lifted = false;
        // Starts at 1 because the first argument is the switch that chose this probe. An option
        // without its value fails its guard and falls to the usage message.
        for (var i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--clients" when i + 1 < args.Count:
                    clients = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds" when i + 1 < args.Count:
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--kills" when i + 1 < args.Count:
                    kills = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--no-sign-in-limits":
                    lifted = true;
                    break;
                default:
                    output.WriteLine("Usage: " + Usage);
                    return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "pitlane-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = Path.Combine(folder, "backend.db");
        // Highest acknowledged save number by client index, kept across rounds; 0 means none yet.
        var acknowledged = new int[clients];
        var lostTotal = 0;
        output.WriteLine($"{clients} clients, {seconds.ToString(CultureInfo.InvariantCulture)} s of saves per round, {kills} kill -9 rounds, sign-in limits {(lifted ? "lifted" : "on")}");
        try
        {
            // The extra round only checks: with 3 kills, rounds 1 to 3 save and are killed, and
            // round 4 reads back what the third kill left.
            for (var round = 1; round <= kills + 1; round++)
            {
                using var server = ServerProcess.Start(database, lifted);
                var links = Enumerable.Range(0, clients).Select(i => new Saver(server.Address, i, acknowledged[i])).ToList();
                try
                {
                    var signedIn = SignIn(links);
                    // Whatever the server acknowledged before it was killed must be what it reads back now.
                    var lost = links.Count(l => l.StoredVersion < acknowledged[l.Index]);
                    lostTotal += lost;
                    var checkOnly = round == kills + 1;
                    var line = string.Create(CultureInfo.InvariantCulture, $"round {round}: signed in {signedIn}/{clients}, acknowledged saves lost {lost}");
                    if (!checkOnly)
                    {
                        var stats = Save(links, seconds);
                        foreach (var link in links)
                        {
                            // Each round's Saver starts its own count at 0, so the maximum keeps
                            // the earlier number for a client that got no reply this round.
                            acknowledged[link.Index] = Math.Max(acknowledged[link.Index], link.Acknowledged);
                        }

                        // Killed with saves in flight.
                        server.Kill();
                        line += string.Create(CultureInfo.InvariantCulture,
                            $"; saves {stats.Saves} ({stats.Saves / stats.Seconds:F0}/s), errors {stats.Errors}{(stats.FirstError is null ? "" : " (first: " + stats.FirstError + ")")}, reply p50 {stats.P50:F1} ms, p99 {stats.P99:F1} ms; kill -9");
                    }

                    output.WriteLine(line);
                }
                finally
                {
                    links.ForEach(l => l.Dispose());
                }
            }

            output.WriteLine($"acknowledged saves lost over {kills} kills: {lostTotal}");
            return lostTotal == 0 ? 0 : 1;
        }
        finally
        {
            // Runs after the round's server has been disposed, and so has exited, even when a
            // round throws.
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record RoundStats(int Saves, int Errors, double Seconds, double P50, double P99, string? FirstError);

    /// <summary>Signs every client in and reads its stored save; the number that got there.</summary>
    private static int SignIn(List<Saver> links)
    {
        // Clients not ready within 60 seconds are left out of the count rather than holding up the
        // round.
        var bound = Stopwatch.StartNew();
        while (links.Any(l => !l.Ready) && bound.Elapsed < TimeSpan.FromSeconds(60))
        {
            links.ForEach(l => l.Pump());
            Thread.Sleep(1);
        }

        return links.Count(l => l.Ready);
    }

    /// <summary>Keeps each client saving, one save in flight, for the given time.</summary>
    private static RoundStats Save(List<Saver> links, double seconds)
    {
        var clock = Stopwatch.StartNew();
        links.ForEach(l => l.StartSaving());
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            links.ForEach(l => l.Pump());
            Thread.Sleep(1);
        }

        // This does not wait for saves in flight, so the kill that follows can land in the middle
        // of them.
        links.ForEach(l => l.StopSaving());
        var elapsed = clock.Elapsed.TotalSeconds;
        var times = links.SelectMany(l => l.ReplyTimes).Order().ToList();
        // Truncates to an index in the sorted times: 5 times at 0.5 give 2.5, so index 2, the
        // middle one. The minimum keeps the index in range, and no replies give 0.
        double Percentile(double p) => times.Count == 0 ? 0 : times[(int)Math.Min(times.Count - 1, p * times.Count)];
        // Errors includes refused sign-ins, which leave FirstError null. The error shown comes
        // from the lowest-numbered client that has one, not from the earliest failure.
        return new RoundStats(links.Sum(l => l.Saves), links.Sum(l => l.Errors), elapsed, Percentile(0.5), Percentile(0.99), links.Select(l => l.FirstError).FirstOrDefault(e => e is not null));
    }

    /// <summary>One game client: signs in with its own device, loads, and saves numbered records one at a time.</summary>
    private sealed class Saver : IDisposable
    {
        private readonly BackendClient _client;
        private readonly Stopwatch _sent = new();
        private bool _saving;
        private int _next;

        public Saver(Uri address, int index, int acknowledgedBefore)
        {
            Index = index;
            _next = acknowledgedBefore;
            // The device id depends on the index alone, so a client comes back as the same device
            // after a restart and can read its own save.
            _client = new BackendClient(new WebSocketTransport(address), new BackendClientOptions { DeviceId = "load-client-" + index.ToString(CultureInfo.InvariantCulture) });
            // The handler is attached before Reconnect so the first change is not missed. Once
            // Ready is set, a later change does not sign in again.
            _client.AvailabilityChanged += available =>
            {
                if (available && !Ready) _client.AuthenticateDevice(OnSignedIn);
            };
            _client.Reconnect();
        }

        public int Index { get; }

        public bool Ready { get; private set; }

        /// <summary>
        /// Stays -1 until a load is answered; an answer without a stored save gives 0.
        /// </summary>
        public int StoredVersion { get; private set; } = -1;

        public int Acknowledged { get; private set; }

        public int Saves { get; private set; }

        public int Errors { get; private set; }

        public List<double> ReplyTimes { get; } = [];

        /// <summary>The errors record of the first save that failed, to say what went wrong.</summary>
        public string? FirstError { get; private set; }

        public void Pump() => _client.Pump();

        public void StartSaving()
        {
            // A client that did not finish loading sits the round out.
            _saving = Ready;
            if (_saving) SaveNext();
        }

        public void StopSaving() => _saving = false;

        private void OnSignedIn(AuthenticationReply reply)
        {
            if (reply.HasErrors)
            {
                Errors++;
                return;
            }

            _client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), loaded =>
            {
                StoredVersion = loaded.ScriptData.GetRecord("playerPref")?.GetInt("saveVersion") ?? 0;
                // Continues above both numbers, so none is used twice: with 56 acknowledged but 57
                // stored, the next save is 58.
                _next = Math.Max(_next, StoredVersion);
                Ready = !loaded.HasErrors;
            });
        }

        private void SaveNext()
        {
            // The callback captures this local, so it acknowledges the number that was sent. The
            // single stopwatch is enough because the next save starts only from the reply to this
            // one.
            var version = ++_next;
            _sent.Restart();
            var save = new BackendRecord().Set("name", "Load " + Index.ToString(CultureInfo.InvariantCulture)).Set("saveVersion", version).Set("stats", new string('s', 2000));
            _client.Send(new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(save), reply =>
            {
                // Failed replies are timed as well, so they count in the percentiles.
                ReplyTimes.Add(_sent.Elapsed.TotalMilliseconds);
                if (reply.HasErrors)
                {
                    Errors++;
                    FirstError ??= reply.ErrorsJson;
                }
                else
                {
                    Saves++;
                    Acknowledged = Math.Max(Acknowledged, version);
                }

                // Goes on after an error too, with a new number; the failed one is not retried.
                if (_saving) SaveNext();
            });
        }

        public void Dispose() => _client.Dispose();
    }

    /// <summary>The backend as its own process on a free loopback port.</summary>
    internal sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, Uri address)
        {
            _process = process;
            Address = address;
        }

        public Uri Address { get; }

        public static ServerProcess Start(string database, bool lifted)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            // Port 0 lets the system pick a free port, so the real address has to be read from the
            // server's output below.
            foreach (var arg in new[] { typeof(Backend.Server.Program).Assembly.Location, "--db", database, "--urls", "http://127.0.0.1:0" })
            {
                start.ArgumentList.Add(arg);
            }

            if (lifted)
            {
                start.ArgumentList.Add("--no-sign-in-limits");
            }

            var process = Process.Start(start)!;
            // Drained from the start, so a full error pipe cannot block the server while its
            // output is being read.
            _ = process.StandardError.ReadToEndAsync();
            string? url = null;
            // ReadLine blocks until the server writes a line, and gives null once its output
            // closes, which ends the wait if it exits early.
            while (url is null && process.StandardOutput.ReadLine() is string line)
            {
                if (line.StartsWith("Listening on ", StringComparison.Ordinal)) url = line["Listening on ".Length..].Trim();
            }

            if (url is null) throw new InvalidOperationException("The backend process did not start.");
            // Its log is read on and dropped, so a full pipe never stalls the server.
            _ = process.StandardOutput.ReadToEndAsync();
            return new ServerProcess(process, new Uri(url.Replace("http://", "ws://", StringComparison.Ordinal) + "/backend"));
        }

        /// <summary>SIGKILL on Unix: no shut-down code runs.</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting makes sure the process has gone before another
            // opens the database.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // Ends the server of the check-only round, or of a round that threw before its kill.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }
}
