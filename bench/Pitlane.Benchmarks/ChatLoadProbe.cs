/*
 * Runs one thread through fixed phases against a backend process on a temporary database: seed
 * players, sign in, let the owners create alliances, join the rest, chat, drain, report. Run and
 * Until drive each Chatter through Pump or Tick, and the reply callbacks set the state that the
 * next wait tests. Each line carries its alliance, sender, number and send time in its own text,
 * so Report can judge routing, order and loss from what the chatters recorded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server;
using Pitlane.Backend.Server.Hosting;

namespace Pitlane.Benchmarks;

/// <summary>
/// Many clients in many alliances chatting over the backend as its own process. Each client sends
/// a numbered line whenever the chat's rate limit lets it; every member records what arrives.
/// Checks that each member of an alliance got the same lines in the same order (the stored
/// order), that no line was lost or reached another alliance, and prints lines a second and the
/// delivery times (send to arrival at each member, p50 and p99).
/// </summary>
public static class ChatLoadProbe
{
    private const string Usage = "--chat [--clients N] [--alliances A] [--seconds S]";

    /// <summary>
    /// Returns 2 for an unknown switch or one without its value, otherwise the result of Report: 0
    /// for a run without faults, 1 for any other. A phase that does not finish in time throws
    /// instead. There must be at least as many clients as alliances, because Report reads the first
    /// member of each one.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var clients = 100;
        var alliances = 10;
        var seconds = 20.0;
        // Starts at 1 because the first argument is the switch that chose this probe.
        for (var i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--clients" when i + 1 < args.Count:
                    clients = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--alliances" when i + 1 < args.Count:
                    alliances = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds" when i + 1 < args.Count:
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    output.WriteLine("Usage: " + Usage);
                    return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "pitlane-chat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = Path.Combine(folder, "backend.db");
        try
        {
            // Every player is stored in league 3 before the process starts: alliances are open to them.
            using (var seeding = new BackendServer(new BackendServerOptions { DatabasePath = database }))
            {
                for (var i = 0; i < clients; i++)
                {
                    // The name is the same string that Chatter gives as its DeviceId, so client i
                    // signs in as seeded player i.
                    PlayerSeed.Seed(seeding, "chat-" + i, new JsonObject
                    {
                        ["playerPref"] = new JsonObject { ["name"] = "P" + i, ["league"] = 3, ["leaguePoints"] = 1000, ["tutorialProgression"] = "DONE" },
                    });
                }
            }

            // Started only once the seeding server is disposed, as both use the same database
            // file.
            using var server = SaveLoadProbe.ServerProcess.Start(database, lifted: true);
            // Start times spread over one interval, so the lines come as a steady stream, not in bursts.
            var chatters = Enumerable.Range(0, clients).Select(i => new Chatter(server.Address, i, i % alliances, Chatter.Interval * i / clients)).ToList();
            try
            {
                Until(chatters, c => c.SignedIn, TimeSpan.FromSeconds(60));
                // Client i belongs to alliance i % alliances, so the first clients are one from
                // each alliance and owners[a] creates alliance a. With 10 alliances, client 37
                // joins the team of owners[7].
                var owners = chatters.Take(alliances).ToList();
                owners.ForEach(o => o.Create());
                Until(owners, o => o.TeamId is not null, TimeSpan.FromSeconds(30));
                foreach (var c in chatters.Skip(alliances))
                {
                    c.Join(owners[c.Alliance].TeamId!);
                }

                Until(chatters, c => c.TeamId is not null, TimeSpan.FromSeconds(60));
                output.WriteLine($"{clients} clients in {alliances} alliances signed in and joined; chatting for {seconds.ToString(CultureInfo.InvariantCulture)} s");
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    chatters.ForEach(c => c.Tick());
                    Thread.Sleep(1);
                }

                chatters.ForEach(c => c.Stop());
                // The last lines still travelling arrive.
                var drain = Stopwatch.StartNew();
                // InFlight only covers replies to the senders. The wait ends after five seconds
                // even if some replies are still missing.
                while (drain.Elapsed < TimeSpan.FromSeconds(5) && chatters.Any(c => c.InFlight))
                {
                    chatters.ForEach(c => c.Pump());
                    Thread.Sleep(1);
                }

                // A reply to the sender does not show that the other members have the line yet, so
                // everyone is pumped for at least another 200 ms before counting.
                for (var i = 0; i < 200; i++)
                {
                    chatters.ForEach(c => c.Pump());
                    Thread.Sleep(1);
                }

                return Report(chatters, alliances, clock.Elapsed.TotalSeconds, output);
            }
            finally
            {
                // The clients close first, while the server process is still up; its using scope
                // ends after this block.
                chatters.ForEach(c => c.Dispose());
            }
        }
        finally
        {
            // The seeding server opened the database in this process, so its pooled connections
            // are released before the folder is deleted.
            Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(database);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Report(List<Chatter> chatters, int alliances, double seconds, TextWriter output)
    {
        var accepted = chatters.Sum(c => c.Accepted.Count);
        var refused = chatters.Sum(c => c.Refused);
        var lost = 0;
        var misordered = 0;
        // The alliance of a received line is read from its text, so this compares where a line was
        // sent with where it arrived.
        var crossed = chatters.Sum(c => c.Received.Count(r => r.Alliance != c.Alliance));
        for (var a = 0; a < alliances; a++)
        {
            var members = chatters.Where(c => c.Alliance == a).ToList();
            // Only lines the server accepted are expected to arrive; a refused one is counted
            // apart and is not lost.
            var sent = members.SelectMany(m => m.Accepted).ToHashSet(StringComparer.Ordinal);
            var reference = members[0].Received.Select(r => r.Text).ToList();
            foreach (var member in members)
            {
                var got = member.Received.Where(r => r.Alliance == a).Select(r => r.Text).ToList();
                // Counted per member: one accepted line that three members miss adds 3.
                lost += sent.Count(s => !got.Contains(s));
                // The first member's list is the yardstick for the whole alliance, so a missing
                // line shows up here as well as in the lost count.
                if (!got.SequenceEqual(reference))
                {
                    misordered++;
                }

                // Each sender's own lines arrive in the order it sent them.
                foreach (var sender in members)
                {
                    // From "a3c13#5#98765" this takes 5. The prefix ends in "#", so client 1's
                    // "a3c1#" does not pick up client 13's lines. Gaps in the numbers pass, since
                    // a refused line uses one up; only a step backwards counts.
                    var own = got.Where(t => t.StartsWith(sender.Prefix, StringComparison.Ordinal)).Select(t => int.Parse(t.Split('#')[1], CultureInfo.InvariantCulture)).ToList();
                    if (!own.SequenceEqual(own.Order()))
                    {
                        misordered++;
                    }
                }
            }
        }

        var latencies = chatters.SelectMany(c => c.Latencies).Order().ToList();
        // Takes the element at p times the count, cut to a whole index and kept inside the list:
        // with 150 deliveries, p99 reads index 148. An empty list gives 0.
        double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[(int)Math.Min(latencies.Count - 1, p * latencies.Count)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lines accepted {accepted} ({accepted / seconds:F1}/s), refused {refused}, deliveries {latencies.Count} ({latencies.Count / seconds:F0}/s)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"delivery p50 {Percentile(0.5):F1} ms, p99 {Percentile(0.99):F1} ms, max {(latencies.Count == 0 ? 0 : latencies[^1]):F1} ms"));
        output.WriteLine($"lost {lost}, out of order {misordered}, crossed to another alliance {crossed}");
        // A refusal fails the run too, because the senders' pace is meant to stay within the rate
        // limit.
        return lost == 0 && misordered == 0 && crossed == 0 && refused == 0 ? 0 : 1;
    }

    /// <summary>
    /// Pumps the listed clients until all satisfy the condition, and throws after the bound with
    /// the number still waiting and the first error any of them recorded. Clients outside the list
    /// are not pumped meanwhile.
    /// </summary>
    private static void Until(List<Chatter> chatters, Func<Chatter, bool> done, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (!chatters.All(done))
        {
            if (clock.Elapsed > bound)
            {
                throw new TimeoutException($"{chatters.Count(c => !done(c))} clients did not get there: {chatters.Select(c => c.FirstError).FirstOrDefault(e => e is not null)}");
            }

            chatters.ForEach(c => c.Pump());
            Thread.Sleep(1);
        }
    }

    /// <summary>One player: signs in, joins its alliance, and sends a line each time the rate limit allows.</summary>
    private sealed class Chatter : IDisposable
    {
        // Five lines in ten seconds is the chat's limit; a little slower stays under it.
        public static readonly TimeSpan Interval = TimeSpan.FromSeconds(2.2);
        private readonly TimeSpan _offset;
        private readonly BackendClient _client;
        private readonly Stopwatch _since = new();
        /// <summary>
        /// Number of the next line; 0 also means that nothing has been sent yet, which makes Tick
        /// use the offset.
        /// </summary>
        private int _next;
        private int _inFlight;
        private bool _stopped;

        public Chatter(Uri address, int index, int alliance, TimeSpan offset)
        {
            _offset = offset;
            Index = index;
            Alliance = alliance;
            _client = new BackendClient(new WebSocketTransport(address), new BackendClientOptions { DeviceId = "chat-" + index });
            // Subscribed before Reconnect, so no line can arrive unheard. Every message must have
            // the form Tick writes: "a3c13#5#98765" gives alliance 3 and send stamp 98765.
            _client.TeamChatReceived += m =>
            {
                var text = m.Message ?? "";
                var parts = text.Split('#');
                Received.Add((int.Parse(parts[0][1..parts[0].IndexOf('c', StringComparison.Ordinal)], CultureInfo.InvariantCulture), text));
                // Sender and receiver share this process and its Stopwatch, so the difference of
                // the two stamps is a true elapsed time, turned into milliseconds.
                Latencies.Add((Stopwatch.GetTimestamp() - long.Parse(parts[2], CultureInfo.InvariantCulture)) * 1000.0 / Stopwatch.Frequency);
            };
            _client.Reconnect();
        }

        public int Index { get; }

        public int Alliance { get; }

        /// <summary>Lines start "a{alliance}c{client}#".</summary>
        public string Prefix => "a" + Alliance.ToString(CultureInfo.InvariantCulture) + "c" + Index.ToString(CultureInfo.InvariantCulture) + "#";

        public bool SignedIn { get; private set; }

        /// <summary>
        /// Set when sign-in is requested, not when it succeeds, so repeated pumping sends a single
        /// request. A failed sign-in is not retried; it surfaces through the timeout in Until.
        /// </summary>
        private bool _signing;

        public string? TeamId { get; private set; }

        public string? FirstError { get; private set; }

        public List<string> Accepted { get; } = [];

        public int Refused { get; private set; }

        public List<(int Alliance, string Text)> Received { get; } = [];

        public List<double> Latencies { get; } = [];

        public bool InFlight => _inFlight > 0;

        public void Pump()
        {
            _client.Pump();
            if (!_signing && _client.IsAvailable)
            {
                _signing = true;
                _client.AuthenticateDevice(r =>
                {
                    if (r.HasErrors) FirstError ??= r.ErrorsJson;
                    else SignedIn = true;
                });
            }
        }

        public void Create() => _client.CreateTeam("Team " + Alliance.ToString(CultureInfo.InvariantCulture), "Alliance",
            new BackendRecord().Set("description", "").Set("logo", "Logo_01").Set("region", "EUROPE").Set("isPublic", true), Joined);

        public void Join(string teamId) => _client.JoinTeam(teamId, Joined);

        /// <summary>
        /// Handles the reply to both Create and Join. TeamId stays null on an error, and Tick sends
        /// nothing until it is set.
        /// </summary>
        private void Joined(ScriptReply reply)
        {
            if (reply.HasErrors) FirstError ??= reply.ErrorsJson;
            else TeamId = reply.ScriptData.GetString("teamId");
        }

        public void Tick()
        {
            Pump();
            if (_stopped || TeamId is null)
            {
                return;
            }

            if (!_since.IsRunning)
            {
                // The first line waits for this client's place in the interval.
                _since.Start();
            }

            // With 100 clients, client 50 has an offset of 1.1 s and sends at about 1.1, 3.3 and
            // 5.5 s.
            if (_since.Elapsed < (_next == 0 ? _offset : Interval))
            {
                return;
            }

            // Restarting from the actual send means a late tick pushes later lines back instead of
            // bunching them against the limit.
            _since.Restart();
            var text = Prefix + (_next++).ToString(CultureInfo.InvariantCulture) + "#" + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
            // Raised before the send, so that the reply's decrement always has a matching
            // increment.
            _inFlight++;
            _client.SendTeamChat(TeamId, text, reply =>
            {
                _inFlight--;
                if (reply.HasErrors)
                {
                    Refused++;
                    FirstError ??= reply.ErrorsJson;
                }
                else
                {
                    Accepted.Add(text);
                }
            });
        }

        /// <summary>
        /// Ends sending only; Pump still takes in replies and lines during the drain.
        /// </summary>
        public void Stop() => _stopped = true;

        public void Dispose() => _client.Dispose();
    }
}
