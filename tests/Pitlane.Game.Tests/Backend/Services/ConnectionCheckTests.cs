/*
 * Exercises the connection check of LoadingService against a BackendWorld whose network flag, fake
 * server and dialogs the tests set by hand. CheckGSAvailable takes a follow-up and may keep
 * retrying, while IsGSAvailable returns an answer straight away. Retries run on frame time, so a
 * test changes the server first and then moves the clock with Frames. xUnit creates a new instance
 * per test, which starts _followUps at zero.
 */
using Pitlane.Game.Backend;

namespace Pitlane.Game.Tests.Backend.Services;

[Collection(BackendCollection.Name)]
public sealed class ConnectionCheckTests : IDisposable
{
    private readonly BackendWorld _world = new();
    private int _followUps;

    public void Dispose() => _world.Dispose();

    private LoadingService Loading => LoadingService.Instance;

    [Fact]
    public void With_everything_there_the_follow_up_runs_before_the_check_returns_and_nothing_is_shown()
    {
        // The count is read without running a frame, so a follow-up deferred to a later frame
        // would fail here. The null call proves that a check needs no follow-up.
        Loading.CheckGSAvailable(() => _followUps++);
        Loading.CheckGSAvailable(null);

        Assert.Equal(1, _followUps);
        Assert.Empty(_world.Dialogs.Shown);
        Assert.Equal((0, 0), (_world.Server.Reconnects, _world.Server.Authentications));
    }

    [Fact]
    public void Without_network_the_dialog_waits_for_the_player_and_try_again_checks_after_the_waits()
    {
        _world.Network = false;
        Loading.CheckGSAvailable(() => _followUps++);
        var dialog = Assert.Single(_world.Dialogs.Open);
        Assert.Equal((ConnectionError.NetworkNotReachable.TitleKey, ConnectionError.NetworkNotReachable.MessageKey), (dialog.Title, dialog.Message));
        Assert.Equal(["Generic.TryAgain", "Generic.Quit"], dialog.Buttons);

        // Network and server are both down at the press, so a check made at that instant could not
        // pass. Both are back before time moves; nothing has run at 0.5 s, but the follow-up has
        // by 1.1 s.
        _world.Server.IsAvailable = false;
        dialog.Press("Generic.TryAgain");
        _world.Network = true;
        _world.Server.IsAvailable = true;
        _world.Frames(0.5f);
        Assert.Equal(0, _followUps);
        _world.Frames(0.6f);

        Assert.Equal(1, _followUps);
    }

    [Fact]
    public void A_backend_back_after_three_seconds_is_checked_after_the_third_wait()
    {
        _world.Server.IsAvailable = false;
        Loading.CheckGSAvailable(() => _followUps++);
        Assert.Equal((1, 1), (_world.Server.Reconnects, _world.Server.Authentications));
        Assert.Equal(ConnectionError.BackendNotAvailable.TitleKey, Assert.Single(_world.Dialogs.Open).Title);

        _world.Frames(0.01f); // the authentication fails: the retry routine starts
        // Two waits pass with the server away. Before the third, the server becomes connected but
        // not authenticated, so that check sends a second authentication, and the next frame
        // delivers its success.
        _world.Frames(1f, 1f);
        _world.Server.ConnectedOnly = true;
        _world.Frames(1f);
        Assert.Equal(2, _world.Server.Authentications);
        _world.Server.IsAvailable = true;
        _world.Frames(0.01f);

        Assert.Equal(1, _followUps);
        Assert.Empty(_world.Dialogs.Open);
    }

    [Fact]
    public void Quit_in_the_dialog_quits_the_game()
    {
        _world.Network = false;
        Loading.CheckGSAvailable(() => _followUps++);

        _world.Dialogs.Open[0].Press("Generic.Quit");

        Assert.Equal((1, 0), (_world.Quits, _followUps));
    }

    [Theory]
    [InlineData(false, false, false, "Loading.NoInternetConnectionAlertTitle")]
    [InlineData(true, false, false, "Loading.GSNotAvailableAlertTitle")]
    [InlineData(true, false, true, "Loading.GSNotAuthenticatedAlertTitle")]
    [InlineData(true, true, false, null)]
    public void The_immediate_check_answers_at_once_and_names_what_is_missing(bool network, bool available, bool connectedOnly, string? alertTitle)
    {
        _world.Network = network;
        _world.Server.IsAvailable = available;
        _world.Server.ConnectedOnly = connectedOnly;

        var answer = Loading.IsGSAvailable();
        // The answer is already taken. This frame gives late work a chance to run, and
        // SingleOrDefault below would throw if it opened a second dialog.
        _world.Server.IsAvailable = true;
        _world.Frames(0.01f);

        Assert.Equal(alertTitle is null, answer);
        Assert.Equal(alertTitle, _world.Dialogs.Shown.SingleOrDefault()?.Title);
        // The passing row has no dialog, so the fallback list makes this hold there; the buttons
        // are really compared only in the failing rows.
        Assert.Equal(["Generic.OK"], _world.Dialogs.Shown.SingleOrDefault()?.Buttons ?? ["Generic.OK"]);
    }

    [Fact]
    public void The_backend_ending_the_connection_offers_to_try_again_or_quit()
    {
        Loading.OnConnectionEndedByBackend();
        var dialog = Assert.Single(_world.Dialogs.Open);
        dialog.Press("TRY AGAIN");
        Assert.Equal(0, _world.Quits);

        Loading.OnConnectionEndedByBackend();
        // Pressing a button closed the first dialog, so index 0 is the second one.
        _world.Dialogs.Open[0].Press("QUIT");

        Assert.Equal((LoadingService.ServerTerminatedTitle, 1), (dialog.Title, _world.Quits));
    }
}
