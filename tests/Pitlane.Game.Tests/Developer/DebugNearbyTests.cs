/*
 * Exercises the nearby matchmaking test screen against a fake server whose replies each test
 * chooses. The constructor installs the answers before opening the screen, then settles once so
 * the saved player is loaded. Tests call the screen's button methods and read the recorded
 * request, or call Settle to run a frame and deliver the reply before checking what the screen
 * made of it. The developer switch is static and is turned off in Dispose.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.DevTools;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Race.RealTime;

namespace Pitlane.Game.Tests.Developer;

/// <summary>The nearby test screen, laid out headless over a backend whose answers the test writes.</summary>
[Collection(BackendCollection.Name)]
public sealed class DebugNearbyTests : IDisposable
{
    private readonly BackendWorld _world = new();
    private readonly DebugNearby _screen;
    private readonly List<string> _shown = [];
    /// <summary>
    /// Read anew at each request, so a test can replace it after the constructor has run. The
    /// default is a plain success without data.
    /// </summary>
    private Func<string?, ScriptReply> _answer = _ => FakeServer.Ok();

    public DebugNearbyTests()
    {
        DeveloperAccess.Switch = true;
        // LoadAll is answered apart from the rest, so the player's id and name are there whatever
        // a test puts into _answer.
        _world.Server.Answer = r => FakeServer.ServiceIdOf(r) == "LoadAll"
            ? FakeServer.Ok(new JsonObject { ["playerPref"] = new JsonObject { ["playerId"] = "me", ["name"] = "Rivet Racing" } })
            : _answer(FakeServer.ServiceIdOf(r));
        _screen = DebugNearby.Open()!;
        // Subscribed after Open, so lines logged while the screen opens are not collected.
        _screen.Logged += _shown.Add;
        Settle();
    }

    public void Dispose()
    {
        DeveloperAccess.Switch = false;
        _world.Dispose();
    }

    /// <summary>A frame, then the backend's replies.</summary>
    private void Settle()
    {
        // The frame comes first so that work waiting on it can send its requests; the delivery
        // then hands over the replies to them.
        _world.Engine.Host.RunFrames(1);
        _world.Server.DeliverReplies();
    }

    /// <summary>
    /// Looks at the last request sent to the service, so a test that repeats a call sees the newer
    /// data.
    /// </summary>
    private BackendRecord DataOf(string serviceId) => _world.Server.Last(serviceId).Attributes.GetRecord(ScriptRequest.DataKey)!;

    [Fact]
    public void The_player_is_read_from_the_saved_state_and_offers_its_match_under_its_own_name()
    {
        Assert.Equal("me", _screen.idText!.Text);
        Assert.Equal("Rivet Racing", _screen.NameText!.Text);

        _screen.TryMatchMaking();
        Settle();

        Assert.Equal("Rivet Racing", DataOf("DoMatchmakingNearby").GetString("Name"));
        Assert.Equal("NearbyService", _world.Server.Last("DoMatchmakingNearby").EventKey);
    }

    [Fact]
    public void Each_button_sends_its_request_with_its_data()
    {
        // The replies are not needed here: a request is recorded when it is sent, and each is
        // looked up by its service id afterwards.
        _screen.FindPendingmatches();
        _screen.ExitMatch();
        _screen.TestGetMatch();
        _screen.SendScriptedMessage("alice");
        _screen.CancelMatchMaking();

        Assert.Equal("me", DataOf("FindNearby").GetString("playerID"));
        // Before any match was found the exit names no match.
        Assert.Equal("", DataOf("ExitNearby").GetString("matchId"));
        Assert.Equal("me", DataOf("ExitNearby").GetString("playerId"));
        Assert.Equal("", DataOf("TestGetMatch").GetString("matchId"));
        Assert.Equal("alice", DataOf("NearbyRaceSelect").GetString("playerId"));
        Assert.Equal(1, _world.Server.Count("CancelMatchmakingNearby"));

        // The found match's id is kept by the screen, so the next exit names m-7 where the first
        // one sent an empty string.
        _screen.OnMatchFound(new MatchMessage(new BackendRecord().Set("matchId", "m-7")));
        _screen.ExitMatch();
        Assert.Equal("m-7", DataOf("ExitNearby").GetString("matchId"));
        Assert.Contains("Match found", _shown);
    }

    [Fact]
    public void Pending_matches_list_what_the_reply_names_and_picking_one_joins_it()
    {
        _answer = id => id == "FindNearby" ? new ScriptReply(false, null, BackendRecord.Parse(NearbyMatchMakingTests.TwoPending)) : FakeServer.Ok();

        _screen.FindPendingmatches();
        Settle();
        // Asking a second time shows that a reply replaces the list: two entries are expected
        // after two replies, not four.
        _screen.FindPendingmatches();
        Settle();

        // The third match has no location: left out, and said once over both replies.
        Assert.Equal(["Harbour Motorsport", "Blue Comet"], _screen.pendingMatches.Select(e => e.opponentName));
        // The second match comes out with an empty skill difference and is still listed; unlike a
        // missing location, that does not drop it.
        Assert.Equal(["35", ""], _screen.pendingMatches.Select(e => e.skillDiff));
        Assert.Equal(["IT", "FR"], _screen.pendingMatches.Select(e => e.opponentCountry));
        // Exactly one line may mention the skipping, although the same incomplete match arrived
        // twice.
        Assert.Single(_world.Engine.Lines, l => l.Contains("are skipped", StringComparison.Ordinal));
        // Rows are numbered from 0, so two matches fill Pending 0 and Pending 1, while Pending 2
        // exists but stays hidden.
        var row = Objects.FindByName("Pending 1", includeInactive: true)!;
        Assert.True(row.ActiveSelf);
        Assert.False(Objects.FindByName("Pending 2", includeInactive: true)!.ActiveSelf);

        var picked = _screen.pendingMatches[1];
        // The entry carries its own join action and is passed to it, which is how the request gets
        // the id p2 of the second match.
        picked.join(picked);
        Assert.Equal("p2", DataOf("JoinNearby").GetString("pendingMatchId"));
    }

    /// <summary>
    /// Only the first reply holds a usable period, 45. Text, a negative number, zero, an empty list
    /// and a missing configuration each leave the 60 seconds in place.
    /// </summary>
    [Theory]
    [InlineData("""{"MatchConfig": {"thresholds": [{"period": 45}]}}""", 45f)]
    [InlineData("""{"MatchConfig": {"thresholds": [{"period": "soon"}]}}""", 60f)]
    [InlineData("""{"MatchConfig": {"thresholds": [{"period": -5}]}}""", 60f)]
    [InlineData("""{"MatchConfig": {"thresholds": [{"period": 0}]}}""", 60f)]
    [InlineData("""{"MatchConfig": {"thresholds": []}}""", 60f)]
    [InlineData("""{}""", 60f)]
    public void The_countdown_takes_a_positive_period_and_keeps_its_length_otherwise(string reply, float length)
    {
        _answer = id => id == "DoMatchmakingNearby" ? new ScriptReply(false, null, BackendRecord.Parse(reply)) : FakeServer.Ok();

        _screen.TryMatchMaking();
        Settle();

        Assert.Equal(length, _screen.matchMakingTimer);
        // The slider's maximum has to follow the timer's length, otherwise it would fill up too
        // early or too late.
        Assert.Equal(length, _screen.graphicTimer!.MaxValue);
    }

    [Fact]
    public void The_countdown_runs_the_slider_to_its_end_and_stops()
    {
        // Two seconds keep the run short. After one second the slider should be near 1, with a
        // fifth either way for frame lengths; after three it must rest at 2 and not run on.
        _screen.matchMakingTimer = 2f;
        _screen.StartTimer();
        _world.Engine.Host.RunSeconds(1.0);
        var half = _screen.graphicTimer!.Value;
        _world.Engine.Host.RunSeconds(2.0);

        Assert.InRange(half, 0.8f, 1.2f);
        Assert.Equal(2f, _screen.graphicTimer.Value);
        Assert.True(_screen.elapsedTime >= 2f);
    }

    [Fact]
    public void A_failure_is_logged_under_its_heading_and_a_time_out_counted()
    {
        _answer = _ => FakeServer.Failure("timeout after 3000 ms");
        // A length other than the usual 60 shows at the end that a failed request does not reset
        // the countdown.
        _screen.matchMakingTimer = 50f;

        // Both requests go out before the single delivery, so two failures arrive together and
        // each must be logged under its own heading.
        _screen.TryMatchMaking();
        _screen.ExitMatch();
        Settle();

        // The heading is followed by a line break and the start of a JSON object, so the check
        // covers the error's details being logged as well.
        Assert.True(_world.Log.Has(DebugNearby.MatchmakingErrorHeading + "\n{"));
        Assert.True(_world.Log.Has(DebugNearby.ExitErrorHeading + "\n{"));
        // Other events are filtered out first; what remains must be two time-outs, one per failed
        // request.
        Assert.Equal(["Timeout", "Timeout"], _world.Analytics.Events.Where(e => e == "Timeout"));
        Assert.Equal(50f, _screen.matchMakingTimer);
    }

    [Fact]
    public void Without_developer_access_the_screen_does_not_open()
    {
        // The screen opened by the constructor is closed first, so its inactive scene object later
        // proves that the refused Open did not show it again.
        _screen.Close();
        DeveloperAccess.Switch = false;
        var build = DeveloperAccess.BuildGrants;
        // The build's grant gives access on its own, so turning off the switch is not enough.
        // Dispose does not restore this static flag, which is why the finally block does.
        DeveloperAccess.BuildGrants = false;
        try
        {
            Assert.Null(DebugNearby.Open());
            Assert.False(_screen.SceneObject.ActiveSelf);
        }
        finally
        {
            DeveloperAccess.BuildGrants = build;
        }
    }
}
