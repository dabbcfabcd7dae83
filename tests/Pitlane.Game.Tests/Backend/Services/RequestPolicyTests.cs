/*
 * Tests what BackendCalls.Send does after a failed request under the policies Log, Resend, Recheck
 * and Reauthenticate. FailFirst scripts how many requests fail, Send issues one request whose
 * success callback counts in _successes, and Frames both delivers replies and lets the waits pass.
 * The number of requests in Server.Sent then shows whether the policy sent again. Two more tests
 * cover the counting of timeouts and the form of an empty data record.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Tests.Backend.Services;

[Collection(BackendCollection.Name)]
public sealed class RequestPolicyTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    private int _successes;

    /// <summary>
    /// The request and its error text stay the same throughout, so differences between tests come
    /// from the policy and the server alone. The text becomes the start of the logged line, with
    /// the backend's error after it.
    /// </summary>
    private void Send(ErrorPolicy policy) =>
        BackendCalls.Send(BackendRequests.Script("LoadService", "LoadRaceResults"), "Error loading race results... ", policy, _ => _successes++);

    /// <summary>Fails the first <paramref name="failures"/> requests, then answers.</summary>
    private void FailFirst(int failures, string message = "boom") =>
        _world.Server.Answer = _ => failures-- > 0 ? FakeServer.Failure(message) : FakeServer.Ok();

    [Fact]
    public void Log_only_logs_and_sends_nothing_more()
    {
        FailFirst(1);
        Send(ErrorPolicy.Log);
        // The first frame delivers the failure, and the 60 s frame would bring out any delayed
        // resend.
        _world.Frames(0.1f, 60f, 0.1f);

        Assert.Single(_world.Server.Sent);
        Assert.Equal(0, _successes);
        Assert.True(_world.Log.Has("Error: Error loading race results... {\"error\":\"boom\"}"));
    }

    [Fact]
    public void Resend_waits_one_then_two_then_four_seconds_and_tells_the_player_after_the_third_failure()
    {
        // Four failures need four resends, after waits of 1, 2, 4 and 8 s, which add up to 1, 3, 7
        // and 15. The 200 frames cover 20 s, enough to see the last one and any extra.
        FailFirst(4);
        Send(ErrorPolicy.Resend);
        var sentAt = new List<double>();
        var now = 0d;
        for (var frame = 0; frame < 200; frame++)
        {
            var before = _world.Server.Sent.Count;
            _world.Frames(0.1f);
            now += 0.1;
            if (_world.Server.Sent.Count > before)
            {
                // Adding 0.1 over and over gathers floating-point error, so the time is rounded
                // before it is compared.
                sentAt.Add(Math.Round(now, 1));
            }
        }

        // the first resend goes out 1 s after the first reply (delivered in the first frame), then 2, 4 and 8 s after the next ones
        Assert.Equal([1.0, 3.0, 7.0, 15.0], sentAt);
        Assert.Equal(1, _successes);
        // Single also proves that the fourth failure does not open a second alert.
        var alert = Assert.Single(_world.Dialogs.Shown);
        Assert.Equal(ConnectionError.BackendNotAvailable.TitleKey, alert.Title);
    }

    // A backend that answers but cannot write (its disk full) is no unreachable server: the player
    // is told the progress is not saved yet, and only a failing link says the server is away.
    [Theory]
    [InlineData("storage failed", "Loading.StorageFailedAlertTitle")]
    [InlineData("timeout", "Loading.GSNotAvailableAlertTitle")]
    [InlineData("not connected", "Loading.GSNotAvailableAlertTitle")]
    public void Resend_tells_the_player_what_keeps_failing(string failure, string title)
    {
        // Three failures are the fewest that bring the alert; the fourth request goes out after 7
        // s and succeeds.
        FailFirst(3, failure);
        Send(ErrorPolicy.Resend);
        for (var frame = 0; frame < 200; frame++)
        {
            _world.Frames(0.1f);
        }

        Assert.Equal(1, _successes);
        Assert.Equal(title, Assert.Single(_world.Dialogs.Shown).Title);
    }

    [Fact]
    public void Recheck_runs_the_connection_check_and_sends_again_once_the_backend_is_back()
    {
        FailFirst(1);
        Send(ErrorPolicy.Recheck);
        // The request is already on its way when the server drops. Its failure arrives in the next
        // frame, and the check then reconnects instead of sending into a dead link.
        _world.Server.IsAvailable = false;
        _world.Frames(0.1f);

        Assert.Single(_world.Server.Sent);
        Assert.Equal(1, _world.Server.Reconnects);

        _world.Server.IsAvailable = true;
        _world.Frames(0.1f, 1f, 0.1f);

        Assert.Equal(2, _world.Server.Sent.Count);
        Assert.Equal(1, _successes);
    }

    [Fact]
    public void Reauthenticate_checks_the_connection_without_sending_again()
    {
        FailFirst(1);
        // Connected but not authenticated: the check has to authenticate once and needs no dialog.
        // The 20 s frame below leaves time for a resend, which must not come.
        _world.Server.ConnectedOnly = true;
        _world.Server.IsAvailable = false;
        Send(ErrorPolicy.Reauthenticate);
        _world.Frames(0.1f);
        _world.Server.IsAvailable = true;
        _world.Frames(0.1f, 20f);

        Assert.Single(_world.Server.Sent);
        Assert.Equal(1, _world.Server.Authentications);
        Assert.Empty(_world.Dialogs.Shown);
    }

    /// <summary>
    /// The match is case-sensitive and finds the word inside a longer message: "request timeout"
    /// counts once, its upper-case form not at all.
    /// </summary>
    [Theory]
    [InlineData("request timeout", 1)]
    [InlineData("REQUEST TIMEOUT", 0)]
    [InlineData("lost", 0)]
    public void Only_a_lower_case_timeout_counts_as_a_time_out(string message, int timeouts)
    {
        FailFirst(1, message);
        Send(ErrorPolicy.Log);
        _world.Frames(0.1f);

        Assert.Equal(timeouts, _world.Analytics.Events.Count(e => e == "Timeout"));
    }

    [Fact]
    public void An_empty_data_record_still_goes_as_an_attribute_named_data()
    {
        var request = BackendRequests.Script("ServiceR", "GetGameData").WithData(new System.Text.Json.Nodes.JsonObject());

        // Comparing the whole text also fixes the order of the attributes, serviceId before data.
        Assert.Equal("""{"serviceId":"GetGameData","data":{}}""", request.Attributes.ToJson());
    }
}
