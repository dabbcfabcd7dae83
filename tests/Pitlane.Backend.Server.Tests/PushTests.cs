/*
 * Tests how messages pushed by the server reach signed-in clients, using a Harness that holds the
 * server and signs clients in by device. The usual path is to sign in, subscribe to client events,
 * let the server push, and then call Pump, because listeners run during the pump and not when the
 * push is made. What the listeners saw is gathered in lists or locals and compared afterwards.
 * xUnit builds a new instance of the class for each test, so no connection or player carries over.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Backend.Tests.Support;

namespace Pitlane.Backend.Server.Tests;

public class PushTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_push_reaches_every_listener_of_its_player_only_and_only_in_a_pump()
    {
        var alice = _h.SignedIn("device-A");
        var bob = _h.SignedIn("device-B");
        var aliceGot = new List<string>();
        var bobGot = new List<string>();
        // The prefixes 1 and 2 tell Alice's two listeners apart, so the expected list also pins
        // that they run in the order they subscribed.
        alice.ScriptMessageReceived += m => aliceGot.Add("1:" + m.ExtCode + ":" + m.Summary + ":" + m.Data.GetInt("league"));
        alice.ScriptMessageReceived += m => aliceGot.Add("2:" + m.ExtCode);
        bob.ScriptMessageReceived += m => bobGot.Add(m.ExtCode!);

        Assert.True(_h.Server.Push(alice.PlayerId!, "LeaguePromotionMessage", "Promoted!", new BackendRecord().Set("league", 2)));
        // Push has already returned true here, so true means there was a live link to send on, not
        // that a listener has handled the message.
        Assert.Empty(aliceGot);
        alice.Pump();
        bob.Pump();

        Assert.Equal(["1:LeaguePromotionMessage:Promoted!:2", "2:LeaguePromotionMessage"], aliceGot);
        Assert.Empty(bobGot);
    }

    [Fact]
    public void Team_chat_and_match_messages_reach_their_own_listeners()
    {
        var alice = _h.SignedIn("device-A");
        var got = new List<string>();
        alice.TeamChatReceived += m => got.Add($"chat {m.TeamId} {m.Who}: {m.Message} @{m.Record.GetDateMilliseconds("when")}");
        alice.MatchFound += m => got.Add($"found {m.MatchId} {m.Host}:{m.Port} {m.Participants[0].DisplayName} {m.ScriptData.GetString("matchGroup")}");
        alice.MatchNotFound += _ => got.Add("not found");

        _h.Server.PushTeamChat(alice.PlayerId!, "t1", "hi all", "Bob", BackendDate.FromMilliseconds(1000));
        _h.Server.PushMatch(alice.PlayerId!, WireFields.MatchFoundPush, new BackendRecord().Set("matchId", "m1").Set("host", "127.0.0.1").Set("port", 5173)
            .Set("participants", [new BackendRecord().Set("id", "p2").Set("displayName", "Bob")]).Set("scriptData", new BackendRecord().Set("matchGroup", "g1")));
        _h.Server.PushMatch(alice.PlayerId!, WireFields.MatchNotFoundPush, new BackendRecord());
        alice.Pump();

        Assert.Equal(["chat t1 Bob: hi all @1000", "found m1 127.0.0.1:5173 Bob g1", "not found"], got);
        // PushMatch takes the kind of push as an argument and accepts only match kinds; team chat
        // has its own method, and passing its kind throws.
        Assert.Throws<ArgumentException>(() => _h.Server.PushMatch(alice.PlayerId!, WireFields.TeamChatPush, new BackendRecord()));
    }

    [Fact]
    public void A_push_for_a_player_without_a_live_link_is_not_delivered()
    {
        var alice = _h.SignedIn("device-A");
        // The id is read before disconnecting, so the first push below names a player who did sign
        // in, unlike the made-up id after it.
        var id = alice.PlayerId!;
        alice.Disconnect();
        Assert.False(_h.Server.Push(id, "DemotionMessage", "x"));
        Assert.False(_h.Server.Push("no-such-player", "DemotionMessage", "x"));
    }

    [Fact]
    public void The_admin_push_command_sends_any_message_to_a_player()
    {
        var alice = _h.SignedIn("device-A");
        ScriptMessage? got = null;
        alice.ScriptMessageReceived += m => got = m;

        Assert.Equal("pushed", BackendServerHost.RunAdminCommand(_h.Server, $"push {alice.PlayerId} AllianceKickMessage {{\"teamId\":\"t9\"}}"));
        Assert.Equal("player not connected", BackendServerHost.RunAdminCommand(_h.Server, "push nobody RestartRequiredMessage"));
        // Everything after the message code is parsed as its data. [1] is valid JSON but an array,
        // so the command answers with a text and pushes nothing.
        Assert.Equal("data must be a JSON object", BackendServerHost.RunAdminCommand(_h.Server, $"push {alice.PlayerId} X [1]"));
        alice.Pump();

        Assert.Equal("AllianceKickMessage", got!.ExtCode);
        Assert.Equal("t9", got.Data.GetString("teamId"));
    }

    [Fact]
    public void Shutting_the_server_down_tells_each_client_that_the_backend_ended_the_connection()
    {
        var alice = _h.SignedIn("device-A");
        var ended = 0;
        var availability = new List<bool>();
        alice.ConnectionEndedByBackend += () => ended++;
        alice.AvailabilityChanged += availability.Add;

        _h.Server.EndAllConnections();
        alice.Pump();

        Assert.Equal(1, ended);
        Assert.Equal([false], availability);
        Assert.False(alice.IsAvailable);
    }
}
