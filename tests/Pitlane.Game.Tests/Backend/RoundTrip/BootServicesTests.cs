/*
 * Runs the start-up path through a real client and an in-process backend that keeps its data in a
 * temporary folder. BackendWorld still supplies the other fakes, but its fake server is replaced
 * by the client, so replies arrive only when the client is pumped. Pump alternates client and
 * user-service steps until a condition holds. Other tests here cover where the device id is stored
 * and that the game clock can follow the backend's clock.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Tests.Clock;

namespace Pitlane.Game.Tests.Backend.RoundTrip;

/// <summary>
/// The start-up services against the real backend hosted in-process: the connection check
/// authenticates the device, the load-all comes back and is read, and the loading bar steps on.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class BootServicesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-boot-services-").FullName;
    private readonly InProcessBackend _backend;

    public BootServicesTests()
    {
        _backend = new InProcessBackend(_folder);
    }

    public void Dispose()
    {
        // The backend is closed before its folder is deleted, because it may still hold files open
        // there.
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_connection_check_authenticates_the_device_and_the_load_all_is_read_with_the_bar_stepping()
    {
        using var world = new BackendWorld().WithCatalogue();
        using var client = new BackendClient(_backend, new BackendClientOptions { DeviceId = DeviceIdentity.GetOrCreate() });
        // This must come after the world is built, since its constructor resets BackendEnvironment
        // and installs the fake server.
        BackendEnvironment.Backend = new BackendClientScripts(client);
        BackendEnvironment.AppVersion = () => "99.0";
        var bar = LoadingBar.Build();
        bar.Init();
        var finished = false;

        client.Reconnect();
        Pump(world, client, () => client.IsAvailable);
        // The load starts only from the callback of the connection check, so finished turning true
        // proves that both steps completed in that order.
        LoadingService.Instance.CheckGSAvailable(() => LoadingService.Instance.Load(() => finished = true));
        Pump(world, client, () => finished);

        Assert.True(client.IsAuthenticated);
        Assert.True(LoadingService.Instance.FinishedLoading);
        Assert.Equal(client.PlayerId, LoadingService.Instance.userInfo!.playerId);
        // The bar is ticked once more before it is read, so that it can take up the player id and
        // progress left by the load.
        bar.Tick(0.01f);
        Assert.Equal("ID: " + client.PlayerId, bar.ShownId);
        Assert.True(bar.FillAmount > 0f);
        Assert.NotEqual("Loading.LoadingText0", bar.ShownText);
        Assert.False(world.Log.Has("Error Loading All"), string.Join("\n", world.Log.Lines));
    }

    [Fact]
    public void The_same_device_id_comes_back_as_the_same_player_and_stays_out_of_the_settings_file()
    {
        using var world = new BackendWorld();
        var first = DeviceIdentity.GetOrCreate();

        Assert.Equal(first, DeviceIdentity.GetOrCreate());
        Assert.False(Settings.HasKey(DeviceIdentity.Key));
        // Each call opens and disposes a client of its own, so the two user ids come from separate
        // connections and must match through the device id alone.
        Assert.Equal(Authenticate(first), Authenticate(first));
    }

    /// <summary>
    /// The old id must be returned unchanged rather than replaced by a new one, and then be gone
    /// from the settings and present in the credentials.
    /// </summary>
    [Fact]
    public void A_device_id_an_older_build_kept_in_the_settings_moves_to_the_credential_store()
    {
        using var world = new BackendWorld();
        Settings.SetString(DeviceIdentity.Key, "legacy-device");

        Assert.Equal("legacy-device", DeviceIdentity.GetOrCreate());
        Assert.False(Settings.HasKey(DeviceIdentity.Key));
        Assert.Equal("legacy-device", Credentials.Get(DeviceIdentity.Key));
    }

    [Fact]
    public void The_game_clock_reads_the_backend_clock_in_process()
    {
        var clock = new ClockWorld();
        using var _ = clock;
        // Set before clock.Time is read below, so that the time service gets its first answer from
        // the backend's clock. The 2 s on either side allow for the time the test itself takes.
        TimeService.TimeSource = new ClockNetworkTimeSource(_backend.Server.Options.Clock);

        var before = DateTime.UtcNow.AddSeconds(-2);
        var time = clock.Time;

        Assert.True(time.IsClockSet);
        Assert.InRange(time.GetTime(), before, DateTime.UtcNow.AddSeconds(2));
    }

    /// <summary>
    /// Signs in on a fresh client and returns the user id the backend gives for the device. The
    /// request is not handed a client, so the client is first put in BackendEnvironment. Both loops
    /// stop after 20 pumps, so a missing reply fails the test instead of hanging it.
    /// </summary>
    private string? Authenticate(string deviceId)
    {
        using var client = new BackendClient(_backend, new BackendClientOptions { DeviceId = deviceId });
        BackendEnvironment.Backend = new BackendClientScripts(client);
        client.Reconnect();
        for (var i = 0; i < 20 && !client.IsAvailable; i++)
        {
            client.Pump();
        }

        AuthenticationReply? reply = null;
        new CustomDeviceAuthenticationRequest().Send(r => reply = r);
        for (var i = 0; i < 20 && reply is null; i++)
        {
            client.Pump();
        }

        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return reply.UserId;
    }

    /// <summary>
    /// Pumps the client first so that replies are in before the user service ticks. The limit of
    /// 200 rounds covers 10 s of game time without any real waiting. The condition is evaluated
    /// again for the assertion, so it must be repeatable; on failure the last 15 log lines are
    /// shown.
    /// </summary>
    private static void Pump(BackendWorld world, BackendClient client, Func<bool> done)
    {
        for (var i = 0; i < 200 && !done(); i++)
        {
            client.Pump();
            world.Users.Tick(0.05f);
        }

        Assert.True(done(), string.Join("\n", world.Log.Lines.TakeLast(15)));
    }
}
