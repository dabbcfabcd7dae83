/*
 * Starts the backend host on a local port with a manual clock and a database in a temporary
 * folder, then connects a real client over WebSocket. The test signs in, asks for activities, shop
 * and boosters through Ok, and checks the values that arrive. InitializeAsync must finish before
 * the client is made, because the client needs the address of the running backend, and
 * DisposeAsync takes things down in the reverse order.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Hosting;
using static Pitlane.Backend.Tests.Support.Waiting;

namespace Pitlane.Backend.Server.Tests.Content;

/// <summary>The daily content from the backend running as its own server, over WebSocket.</summary>
public sealed class ContentNetworkTests : IAsyncLifetime
{
    /// <summary>
    /// The random part of the name keeps parallel or repeated runs from sharing a database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-content-network-" + Guid.NewGuid().ToString("N"));
    private readonly Pitlane.Backend.Tests.Support.ManualClock _clock = new();
    private RunningBackend _backend = null!;
    /// <summary>
    /// Made by the test itself, so it is still null at disposal if the test fails before that
    /// point.
    /// </summary>
    private BackendClient? _client;

    public async Task InitializeAsync()
    {
        // Port 0 asks the operating system for a free port. The test therefore reads
        // BackendAddress from the running backend instead of knowing the address beforehand.
        _backend = await BackendServerHost.StartAsync(new BackendServerHostOptions
        {
            DatabasePath = Path.Combine(_folder, "backend.db"),
            Urls = ["http://127.0.0.1:0"],
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            Clock = _clock,
            Content = GameContent.Load(GameContent.DefaultFolder, ContentValidatorTests.ShippedCircuits()),
        });
    }

    /// <summary>
    /// The order matters: the client and backend stop first, then the pool for this database path
    /// is released, and only then is the folder deleted, since a file still held open can make the
    /// deletion fail.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client?.Dispose();
        await _backend.DisposeAsync();
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(_folder, "backend.db"));
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Sends a request, waits for its reply and fails with the server's error text if it was
    /// refused, so callers can read the data directly.
    /// </summary>
    private ScriptReply Ok(ScriptRequest request)
    {
        var reply = Call<ScriptReply>(_client!, cb => _client!.Send(request, cb));
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        return reply;
    }

    [Fact]
    public void Activities_a_shop_and_a_booster_draw_come_over_websocket()
    {
        _client = new BackendClient(new WebSocketTransport(_backend.BackendAddress), new BackendClientOptions { DeviceId = "ws-content" });
        _client.Reconnect();
        // The connection is made in the background, so the client is pumped until it is available
        // before signing in.
        PumpUntil(() => _client.IsAvailable, _client);
        Assert.False(Call<AuthenticationReply>(_client, _client.AuthenticateDevice).HasErrors);

        var activities = Ok(new ScriptRequest("ActivitiesService").Set("serviceID", "GetActivities")).ScriptData;
        var shop = Ok(new ScriptRequest("LoadService").SetServiceId("LoadShopNew")).ScriptData;
        var drawn = Ok(new ScriptRequest("BundleService").SetServiceId("DrawBooster").Set("bundleName", "SILVER")).ScriptData.GetIntList("itemsId")!;
        // Picks the one SILVER row of the default league. Its Total is the number of cards the
        // draw above must have returned, so the test follows the content file instead of holding a
        // count.
        var silver = Ok(new ScriptRequest("BundleService").SetServiceId("GetAllBoosters")).ScriptData.GetRecordList("boosters")!
            .Single(b => b.GetString("Name") == "SILVER" && b.GetInt("League") == BundleHandlers.DefaultLeague);

        // The exact date can be asserted because the host runs on the manual clock, not on the
        // machine's.
        Assert.Equal(new DateTime(2026, 3, 1, 5, 0, 0, DateTimeKind.Utc), activities.GetDate("Date"));
        Assert.Equal(1, activities.GetRecordList("dailyChallenges")![DailyDraws.FeaturedIndex].GetInt("featured"));
        Assert.True(shop.GetBool("newOffers"));
        Assert.Equal(3, shop.GetRecordList("DailyOffers")![0].GetInt("offer"));
        Assert.Equal(silver.GetInt("Total"), drawn.Count);
        Assert.DoesNotContain(-1, drawn);
    }
}
