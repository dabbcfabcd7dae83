/*
 * Drives the server through bare in-memory links and checks what it refuses: password guessing,
 * rapid sign-ins, stale sessions and requests whose database write fails. A Link hands JSON text
 * to the server's connection and reads the reply back from a queue that the server's callback
 * fills. xUnit builds the class anew for each test case, so each has its own harness, database and
 * clock. Time moves only where a test advances the harness clock, which is how windows and idle
 * lifetimes run out without waiting. Storage tests compare database dumps taken before and after
 * the request to show that nothing was written.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests;

/// <summary>The backend's guards when many requests arrive at once, too often, or while storage fails.</summary>
public sealed class GuardTests : IDisposable
{
    /// <summary>
    /// The link limit is below the address limit, so a single link reaches its own limit at the
    /// fourth sign-in, while the address limit is only reached by spreading sign-ins over several
    /// links.
    /// </summary>
    private static readonly SignInLimits Small = new(PerConnection: 3, PerAddress: 5, Window: TimeSpan.FromMinutes(1));

    private readonly Harness _h = new(signInLimits: Small);

    public void Dispose() => _h.Dispose();

    /// <summary>A raw link that records every reply; messages go straight to the server.</summary>
    private sealed class Link
    {
        /// <summary>
        /// The reply callback may touch Replies because property initializers run before the
        /// constructor body. It returns true for each message and the second callback does nothing.
        /// Without an address the link is accepted with null.
        /// </summary>
        public Link(BackendServer server, string? address = null) =>
            Connection = server.Accept(text => { Replies.Enqueue((JsonObject)JsonNode.Parse(text)!); return true; }, () => { }, address);

        public ServerConnection Connection { get; }

        public ConcurrentQueue<JsonObject> Replies { get; } = new();

        /// <summary>
        /// Relies on the reply being queued before Receive returns, since nothing here waits.
        /// Last() throws if nothing has been queued yet, and if the server sent several messages it
        /// returns the newest.
        /// </summary>
        public JsonObject Send(JsonObject message)
        {
            Connection.Receive(message.ToJsonString());
            return Replies.Last();
        }
    }

    private static JsonObject Device(string id) => new() { ["t"] = "auth.device", ["id"] = 1, ["deviceId"] = id };

    private static JsonObject Password(string name, string password) => new() { ["t"] = "auth.password", ["id"] = 1, ["userName"] = name, ["password"] = password };

    private static JsonObject Registration(string name) => new() { ["t"] = "register", ["id"] = 1, ["userName"] = name, ["password"] = "pass-" + name };

    /// <summary>
    /// Yields null both when the reply has no errors and when it has none under this key, so
    /// comparing with NotEqual also passes for a successful reply.
    /// </summary>
    private static string? Error(JsonObject reply, string key) => reply["errors"]?[key]?.GetValue<string>();

    [Fact]
    public void Sixty_parallel_wrong_passwords_check_at_most_five_hashes_before_the_name_locks()
    {
        var owner = _h.Client("owner-device");
        Assert.False(Call<AuthenticationReply>(owner, cb => owner.Register("Target", "right-one-pass", null, cb)).HasErrors);
        var answers = new ConcurrentBag<string?>();

        // Each guess uses a new link without an address, so the per-link limit of three plays no
        // part. The guesses spell the name in lower case although it was registered as "Target",
        // so the lock must hold across spellings.
        Parallel.For(0, 60, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
            answers.Add(Error(new Link(_h.Server).Send(Password("target", "guess-" + i)), "DETAILS")));

        Assert.Equal(BackendServer.MaxPasswordFailures, answers.Count(a => a == "LOGIN_FAILED"));
        // The two counts add up to 60, so no guess may get another answer. One extra LOGIN_FAILED
        // would mean that two threads had passed the lock check together.
        Assert.Equal(60 - BackendServer.MaxPasswordFailures, answers.Count(a => a == "LOCKED"));
    }

    /// <summary>
    /// The index gives each attempt its own device or name, so a lock on one name cannot be
    /// mistaken for the link's limit.
    /// </summary>
    public static TheoryData<string, Func<int, JsonObject>> SignIns => new()
    {
        { "device sign-ins", i => Device("device-" + i) },
        { "password sign-ins", i => Password("nobody-" + i, "x") },
        { "registrations", i => Registration("racer" + i) },
    };

    [Theory]
    [MemberData(nameof(SignIns))]
    public void One_link_signing_in_too_often_is_told_to_wait_until_the_window_is_over(string what, Func<int, JsonObject> signIn)
    {
        var link = new Link(_h.Server);
        // Only the limit's own message is ruled out here, because the password row signs in with
        // unregistered names and may fail for that reason. Such failed attempts still count
        // towards the limit.
        for (var i = 0; i < Small.PerConnection; i++) Assert.NotEqual("too many requests", Error(link.Send(signIn(i)), "authentication"));

        var refused = link.Send(signIn(99));
        Assert.True((bool)refused["error"]!, what);
        Assert.Equal("too many requests", Error(refused, "authentication"));

        // Advancing by exactly the window is enough: an attempt that is precisely one minute old
        // no longer counts.
        _h.Clock.Advance(Small.Window);
        Assert.NotEqual("too many requests", Error(link.Send(signIn(100)), "authentication"));
    }

    [Fact]
    public void New_links_from_one_address_share_its_limit_and_other_addresses_keep_theirs()
    {
        var before = _h.Dump();
        // One sign-in per link keeps each link under its own limit of three, so the refusal of the
        // sixth can only come from the shared address.
        for (var i = 0; i < Small.PerAddress; i++) Assert.False((bool)new Link(_h.Server, "10.0.0.7").Send(Device("spree-" + i))["error"]!);
        var afterAllowed = _h.Dump();

        var refused = new Link(_h.Server, "10.0.0.7").Send(Device("spree-extra"));
        var elsewhere = new Link(_h.Server, "10.0.0.8").Send(Device("someone-else"));

        // Shows that the allowed sign-ins do reach the database.
        Assert.NotEqual(before, afterAllowed);
        Assert.Equal("too many requests", Error(refused, "authentication"));
        Assert.False((bool)elsewhere["error"]!);
    }

    [Fact]
    public void With_the_limits_lifted_a_bench_link_signs_in_as_often_as_it_likes()
    {
        using var bench = new Harness(signInLimits: SignInLimits.Off);
        var link = new Link(bench.Server, "127.0.0.1");

        // Goes far past both small limits on one link and one address. The remainder cycles
        // through seven devices, so most of the 200 sign-ins are repeats of known ones.
        var refused = Enumerable.Range(0, 200).Count(i => (bool)link.Send(Device("bench-" + (i % 7)))["error"]!);

        Assert.Equal(0, refused);
    }

    [Fact]
    public void A_session_left_idle_without_a_link_is_forgotten_while_a_connected_one_is_kept()
    {
        var gone = new Link(_h.Server);
        var goneToken = (string)gone.Send(Device("gone-device"))["authToken"]!;
        var kept = _h.SignedIn("kept-device");
        gone.Connection.Closed();
        // Closing the link does not end the session; it still counts until its idle lifetime has
        // passed.
        Assert.Equal(2, _h.Server.Sessions.Count);

        _h.Clock.Advance(_h.Server.Options.SessionIdleLifetime + TimeSpan.FromMinutes(1));
        _h.SignedIn("new-device");

        // Still two: the connected session and the new one. Had the abandoned session survived,
        // the count would be three.
        Assert.Equal(2, _h.Server.Sessions.Count);
        var resume = new Link(_h.Server).Send(new JsonObject { ["t"] = "resume", ["id"] = 3, ["token"] = goneToken });
        Assert.Equal("SESSION_EXPIRED", Error(resume, "authentication"));
        var stillThere = Script(kept, new ScriptRequest("LoadService").SetServiceId("LoadAll"));
        Assert.False(stillThere.HasErrors, stillThere.ErrorsJson);
    }

    /// <summary>
    /// Each row names the case, the table whose inserts will fail and the request to send. The
    /// request takes the test instance as an argument because static data cannot reach its harness
    /// or token.
    /// </summary>
    public static TheoryData<string, string, Func<GuardTests, JsonObject>> StorageFailures => new()
    {
        { "a new device signing in", "players", t => new Link(t._h.Server).Send(Device("new-on-a-full-disk")) },
        { "a registration", "players", t => new Link(t._h.Server).Send(Registration("fulldisk")) },
        { "a save", "player_records", t => t.SavedLink().Send(SaveMessage(t)) },
        { "an upload address", "upload_tickets", t => t.SavedLink().Send(new JsonObject { ["t"] = "file.uploadUrl", ["id"] = 4, ["token"] = t._token }) },
    };

    private string? _token;

    /// <summary>
    /// Sets _token as a side effect. In the rows above, C# evaluates the SavedLink() call before
    /// the argument of Send, so the message is built with the fresh token.
    /// </summary>
    private Link SavedLink()
    {
        var link = new Link(_h.Server);
        _token = (string)link.Send(Device("saver"))["authToken"]!;
        return link;
    }

    private static JsonObject SaveMessage(GuardTests t) => new()
    {
        ["t"] = "script", ["id"] = 5, ["token"] = t._token, ["eventKey"] = "SaveService",
        ["attributes"] = new JsonObject { ["serviceId"] = "SavePlayer", ["data"] = new JsonObject { ["name"] = "Full" } },
    };

    [Theory]
    [MemberData(nameof(StorageFailures))]
    public void Every_request_whose_storage_fails_answers_storage_failed_and_leaves_nothing_written(string what, string table, Func<GuardTests, JsonObject> request)
    {
        _h.Server.Options.FileBaseUrl = "http://127.0.0.1:1";
        using (var connection = new SqliteConnection($"Data Source={_h.DatabasePath}"))
        {
            connection.Open();
            using var full = connection.CreateCommand();
            // Stands in for a full disk: the write fails inside the request's transaction.
            full.CommandText = $"CREATE TRIGGER full_disk BEFORE INSERT ON {table} BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END";
            // The trigger is stored in the database file, so it also fires for the server's own
            // connections.
            full.ExecuteNonQuery();
        }
        // Creates the "saver" player before the dump, so that the sign-in inside the request finds
        // a known device and adds no row of its own. The rows that fail on "players" must skip
        // this, as the trigger would already refuse the sign-in.
        if (table != "players") SavedLink();
        var before = _h.Dump();

        var reply = request(this);

        Assert.True((bool)reply["error"]!, what);
        Assert.Equal("storage failed", Error(reply, "error"));
        Assert.Equal(before, _h.Dump());
    }
}
