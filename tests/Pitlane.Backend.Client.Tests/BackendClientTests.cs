/*
 * Drives BackendClient through a fake transport and a hand-moved clock, so neither a network nor
 * real waiting is involved. A test sends requests, then answers on the link, pushes a message,
 * drops the link or advances the clock. Replies and events are held until the next Pump, so the
 * asserts before a Pump check that nothing came early and those after it check what was delivered.
 * Tests start from Connected, or build their own client when they need it offline or must listen
 * before the first connection.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Tests.Support;

namespace Pitlane.Backend.Client.Tests;

public class BackendClientTests
{
    private readonly ManualClock _clock = new();
    private readonly FakeTransport _transport = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Reconnect only opens the link; the Pump after it makes the client available. The 5,000 ms
    /// default set here is what the timeout tests count against, and the log is kept so that a
    /// listener's exception can be looked up in it.
    /// </summary>
    private BackendClient Connected()
    {
        var client = new BackendClient(_transport, new BackendClientOptions { Clock = _clock, DefaultResponseTimeMs = 5000, Log = (_, text) => _log.Add(text) });
        client.Reconnect();
        client.Pump();
        Assert.True(client.IsAvailable);
        return client;
    }

    /// <summary>
    /// The newest message sent on the link, needed because an answer must carry the id of the
    /// request it belongs to. It throws if nothing has been sent on that link.
    /// </summary>
    private static JsonObject LastRequest(FakeLink link) => link.Sent[^1];

    [Fact]
    public void A_request_travels_with_its_attributes_in_order_and_an_empty_data_record()
    {
        var client = Connected();

        client.Send(new ScriptRequest("ServiceR").SetServiceId("GetGameData").SetData(new BackendRecord()), _ => { });
        client.Send(new ScriptRequest("BundleService").SetServiceId("Draw").Set("pos1", 0).Set("pos2", 3).Set("bundleName", "GOLD"), _ => { });

        var first = _transport.Last.Sent[0];
        Assert.Equal("ServiceR", (string?)first["eventKey"]);
        // Comparing the serialized text pins the order as well as the values, and shows that an
        // empty record is sent as {} rather than left out.
        Assert.Equal("""{"serviceId":"GetGameData","data":{}}""", first["attributes"]!.ToJsonString());
        Assert.Equal(["serviceId", "pos1", "pos2", "bundleName"], ((JsonObject)_transport.Last.Sent[1]["attributes"]!).Select(p => p.Key));
    }

    [Fact]
    public void A_reply_is_delivered_by_the_next_pump_and_never_inside_the_call_that_caused_it()
    {
        var client = Connected();
        ScriptReply? reply = null;
        client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), r => reply = r);
        // The answer is already on the link here, yet the callback must stay silent until Pump
        // runs.
        _transport.Last.Reply(LastRequest(_transport.Last), new JsonObject { ["playerPref"] = new JsonObject { ["level"] = 4 } });

        Assert.Null(reply);
        client.Pump();

        Assert.NotNull(reply);
        Assert.False(reply.HasErrors);
        Assert.Equal(4, reply.ScriptData.GetRecord("playerPref")!.GetInt("level"));
    }

    [Fact]
    public void Replies_arriving_in_any_order_reach_their_own_callbacks()
    {
        var client = Connected();
        var got = new List<string>();
        client.Send(new ScriptRequest("DBService").SetServiceId("Main"), r => got.Add("Main:" + r.ScriptData.GetString("which")));
        client.Send(new ScriptRequest("DBService").SetServiceId("CardSimulator"), r => got.Add("Cards:" + r.ScriptData.GetString("which")));
        var link = _transport.Last;

        // The second request is answered first. Callbacks run in order of arrival, but each gets
        // the answer to its own request, so "second" goes to the CardSimulator callback.
        link.Reply(link.Sent[1], new JsonObject { ["which"] = "second" });
        link.Reply(link.Sent[0], new JsonObject { ["which"] = "first" });
        client.Pump();

        Assert.Equal(["Cards:second", "Main:first"], got);
    }

    [Fact]
    public void A_request_without_a_reply_fails_with_timeout_when_its_maximum_response_time_has_passed()
    {
        var client = Connected();
        var replies = new List<ScriptReply>();
        client.Send(new ScriptRequest("ServiceR").SetServiceId("GetCircuitsData").SetData(new BackendRecord()).SetMaxResponseTime(10_000), replies.Add);

        // By 9,999 ms the default of 5,000 has long passed, so an empty list shows that the
        // request's own maximum replaces it. The limit itself counts as too late: one more
        // millisecond, at exactly 10,000, fails the request.
        _clock.Advance(TimeSpan.FromMilliseconds(9_999));
        client.Pump();
        Assert.Empty(replies);

        _clock.Advance(TimeSpan.FromMilliseconds(1));
        client.Pump();
        var reply = Assert.Single(replies);
        Assert.True(reply.HasErrors);
        Assert.Contains("timeout", reply.ErrorsJson, StringComparison.Ordinal);

        // The reply that comes too late is dropped, not delivered a second time.
        _transport.Last.Reply(_transport.Last.Sent[0], new JsonObject());
        client.Pump();
        Assert.Single(replies);
    }

    [Fact]
    public void Requests_without_their_own_maximum_use_the_default_response_time()
    {
        var client = Connected();
        ScriptReply? reply = null;
        client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), r => reply = r);

        // The same edge with the default from Connected: still waiting at 4,999 ms, failed at
        // 5,000.
        _clock.Advance(TimeSpan.FromMilliseconds(4_999));
        client.Pump();
        Assert.Null(reply);
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        client.Pump();
        Assert.True(reply!.HasErrors);
    }

    [Fact]
    public void Availability_is_reported_on_connect_and_on_loss_and_pending_requests_fail_when_the_link_drops()
    {
        var changes = new List<bool>();
        // Connected would pump before a listener could be added and the first true would be
        // missed, so the client is built here.
        var client = new BackendClient(_transport, new BackendClientOptions { Clock = _clock });
        client.AvailabilityChanged += changes.Add;
        client.Reconnect();
        Assert.Empty(changes);
        client.Pump();
        ScriptReply? reply = null;
        client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), r => reply = r);

        _transport.Last.DropFromServer();
        // Two pumps after the drop must still leave a single false in the list: a loss is reported
        // once, not on each Pump.
        client.Pump();
        client.Pump();

        Assert.Equal([true, false], changes);
        Assert.False(client.IsAvailable);
        Assert.True(reply!.HasErrors);
        Assert.Contains("connection lost", reply.ErrorsJson, StringComparison.Ordinal);

        client.Reconnect();
        client.Pump();
        Assert.Equal([true, false, true], changes);
        // The client does not reuse the dropped link; reconnecting opens a second one.
        Assert.Equal(2, _transport.Links.Count);
    }

    [Fact]
    public void Disconnect_tells_the_availability_listeners_in_the_next_pump_not_inside_the_call()
    {
        var client = Connected();
        var changes = new List<bool>();
        client.AvailabilityChanged += changes.Add;

        // The property changes inside the call while the event waits for Pump, so between the two
        // a listener's view lags behind IsAvailable.
        client.Disconnect();
        Assert.False(client.IsAvailable);
        Assert.Empty(changes);
        client.Pump();
        Assert.Equal([false], changes);
    }

    [Fact]
    public void Reconnect_does_nothing_while_a_link_is_open_and_an_unreachable_backend_stays_unavailable()
    {
        var client = Connected();
        // With a link already open no second one is made, which the single entry in Links shows.
        client.Reconnect();
        client.Pump();
        Assert.Single(_transport.Links);

        client.Disconnect();
        _transport.Reachable = false;
        client.Reconnect();
        client.Pump();
        Assert.False(client.IsAvailable);
    }

    [Fact]
    public void A_request_sent_while_offline_fails_in_the_next_pump()
    {
        // Reconnect is never called, so there is no link to send on. Send neither throws nor calls
        // back; the failure comes as a reply with errors.
        var client = new BackendClient(_transport, new BackendClientOptions { Clock = _clock });
        ScriptReply? reply = null;
        client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), r => reply = r);
        Assert.Null(reply);
        client.Pump();
        Assert.True(reply!.HasErrors);
    }

    [Fact]
    public void A_file_request_that_fails_on_this_side_still_gets_its_own_kind_of_reply()
    {
        var client = new BackendClient(_transport, new BackendClientOptions { Clock = _clock });
        var replies = new List<ScriptReply>();
        client.GetUploadUrl(replies.Add);
        client.GetUploadedFileUrl("an-id", replies.Add);
        client.PutFile([1, 2, 3], "image/png", replies.Add);
        client.GetFile("an-id", replies.Add);

        client.Pump();

        // The failures arrive in the order of the calls, and each keeps the reply type of its
        // call, so a callback can read Url, UploadId or Data as null instead of meeting a plain
        // reply.
        Assert.Collection(replies,
            r => Assert.True(r is FileAddressReply { HasErrors: true, Url: null }),
            r => Assert.True(r is FileAddressReply { HasErrors: true }),
            r => Assert.True(r is FileDataReply { HasErrors: true, UploadId: null }),
            r => Assert.True(r is FileDataReply { HasErrors: true, Data: null }));
        Assert.All(replies, r => Assert.Contains("not connected", r.ErrorsJson, StringComparison.Ordinal));
    }

    [Fact]
    public void A_reconnect_resumes_the_kept_session_before_reporting_the_backend_available_and_reset_forgets_it()
    {
        var client = Connected();
        AuthenticationReply? auth = null;
        client.AuthenticateDevice(r => auth = r);
        var link = _transport.Last;
        // Written out in full because authToken and userId sit beside scriptData, not inside it.
        // The client takes its session from them.
        link.Receive(new JsonObject { ["t"] = "reply", ["id"] = LastRequest(link)["id"]!.GetValue<long>(), ["error"] = false, ["scriptData"] = new JsonObject { ["Data"] = new JsonObject { ["Id"] = "p1" } }, ["authToken"] = "secret", ["userId"] = "p1" });
        client.Pump();
        Assert.True(client.IsAuthenticated);
        Assert.Equal("p1", auth!.ScriptData.GetRecord("Data")!.GetString("Id"));

        // Notes whether the session is back at the very moment availability is reported; checking
        // after Pump could not tell which came first.
        var availableWhileAuthenticated = new List<(bool Available, bool Authenticated)>();
        client.AvailabilityChanged += a => availableWhileAuthenticated.Add((a, client.IsAuthenticated));
        link.DropFromServer();
        client.Pump();
        client.Reconnect();
        client.Pump();
        // The first message on the new link is the resume with the kept token. Losing the link
        // made the client unauthenticated but did not discard the token, and availability is held
        // back until this is answered.
        var resume = LastRequest(_transport.Last);
        Assert.Equal("resume", (string?)resume["t"]);
        Assert.Equal("secret", (string?)resume["token"]);
        _transport.Last.Reply(resume);
        client.Pump();
        Assert.Equal([(false, false), (true, true)], availableWhileAuthenticated);

        client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), _ => { });
        Assert.Equal("secret", (string?)LastRequest(_transport.Last)["token"]);

        // Reset opens a third link. Nothing is sent on it, not even a resume, because the token is
        // gone.
        client.Reset();
        client.Pump();
        Assert.False(client.IsAuthenticated);
        Assert.Null(client.PlayerId);
        Assert.Equal(3, _transport.Links.Count);
        Assert.Empty(_transport.Last.Sent);
    }

    [Fact]
    public void A_session_resume_that_gets_no_answer_leaves_the_backend_available_but_not_authenticated()
    {
        var client = Connected();
        client.AuthenticateDevice(_ => { });
        var link = _transport.Last;
        link.Receive(new JsonObject { ["t"] = "reply", ["id"] = LastRequest(link)["id"]!.GetValue<long>(), ["error"] = false, ["authToken"] = "secret", ["userId"] = "p1" });
        client.Pump();
        link.DropFromServer();
        client.Pump();

        client.Reconnect();
        client.Pump();
        // The link is open but the resume is unanswered, so the client still counts as
        // unavailable. After the default 5,000 ms it gives up on the session and becomes available
        // without it, so a silent backend cannot block it for good.
        Assert.False(client.IsAvailable);
        _clock.Advance(TimeSpan.FromMilliseconds(5_000));
        client.Pump();

        Assert.True(client.IsAvailable);
        Assert.False(client.IsAuthenticated);
    }

    [Fact]
    public void Every_listener_of_a_push_gets_it_even_when_one_throws()
    {
        var client = Connected();
        var got = new List<string>();
        // Added first on purpose: a plain event call stops at the first exception, and the two
        // script listeners after it would then get nothing.
        client.ScriptMessageReceived += _ => throw new InvalidOperationException("broken listener");
        client.ScriptMessageReceived += m => got.Add("a:" + m.ExtCode + ":" + m.Data.GetString("teamId"));
        client.ScriptMessageReceived += m => got.Add("b:" + m.ExtCode);
        client.TeamChatReceived += m => got.Add("chat:" + m.Who + ":" + m.Message);
        client.MatchFound += m => got.Add("match:" + m.MatchId + ":" + m.Port);
        client.UploadComplete += m => got.Add("upload:" + m.UploadId);

        Push("script", new JsonObject { ["extCode"] = "AlliancePromotionMessage", ["summary"] = "s", ["data"] = new JsonObject { ["teamId"] = "t1" } });
        Push("teamChat", new JsonObject { ["message"] = "hello", ["who"] = "Ana" });
        Push("matchFound", new JsonObject { ["matchId"] = "m1", ["port"] = 5000 });
        Push("uploadComplete", new JsonObject { ["uploadId"] = "u1" });
        Assert.Empty(got);
        client.Pump();

        Assert.Equal(["a:AlliancePromotionMessage:t1", "b:AlliancePromotionMessage", "chat:Ana:hello", "match:m1:5000", "upload:u1"], got);
        // The exception does not leave Pump; its message ends up in the log.
        Assert.Contains(_log, l => l.Contains("broken listener", StringComparison.Ordinal));
    }

    [Fact]
    public void The_backend_ending_the_connection_reaches_its_listener_and_leaves_the_client_offline()
    {
        var client = Connected();
        var ended = 0;
        client.ConnectionEndedByBackend += () => ended++;
        // One Pump both calls the listener and takes the client offline, with no drop of the link
        // by the test.
        _transport.Last.Receive(new JsonObject { ["t"] = "ended" });
        client.Pump();
        Assert.Equal(1, ended);
        Assert.False(client.IsAvailable);
    }

    [Fact]
    public void Work_caused_by_a_callback_waits_for_the_next_pump()
    {
        var client = new BackendClient(_transport, new BackendClientOptions { Clock = _clock });
        var attempts = 0;
        // Sends again from inside its own callback. Being offline, each request fails in the
        // following Pump, so two pumps give two attempts. If Pump also ran work added while it was
        // running, the first call would never return.
        void Resend(ScriptReply reply)
        {
            attempts++;
            client.Send(new ScriptRequest("ServiceR").SetServiceId("GetGameData"), Resend);
        }
        client.Send(new ScriptRequest("ServiceR").SetServiceId("GetGameData"), Resend);

        client.Pump();
        client.Pump();

        Assert.Equal(2, attempts);
    }

    /// <summary>
    /// Wraps a body in the push envelope on the newest link. The kind decides which event is
    /// raised, once Pump runs.
    /// </summary>
    private void Push(string kind, JsonObject body) => _transport.Last.Receive(new JsonObject { ["t"] = "push", ["kind"] = kind, ["body"] = body });
}
