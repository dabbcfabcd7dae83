/*
 * Starts a real backend for each test and talks to it as players do, through WebSocket clients for
 * messages and HttpClient for pictures and the time. InitializeAsync runs before each test and
 * DisposeAsync after it, so a test finds a running server with an empty database. Clients deliver
 * replies and events only while they are pumped, which is why tests wait with PumpUntil or Call
 * instead of sleeping. SignedIn supplies connected, authenticated clients and remembers them for
 * cleanup.
 */
using System.Net.Http.Headers;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Backend.Server.Realtime;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Waiting;

namespace Pitlane.Backend.Server.Tests;

/// <summary>The backend as its own server on 127.0.0.1 with a free port, reached over WebSocket and HTTP.</summary>
public sealed class NetworkTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-network-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the clients of a test, so that they are disposed even when an assertion fails
    /// midway.
    /// </summary>
    private readonly List<BackendClient> _clients = [];
    private RunningBackend _backend = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the operating system choose a free port. The real address is known only
        // after the start, so tests read it from the running backend.
        _backend = await BackendServerHost.StartAsync(new BackendServerHostOptions
        {
            DatabasePath = Path.Combine(_folder, "backend.db"),
            Urls = ["http://127.0.0.1:0"],
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    /// <summary>
    /// The order matters: clients let go of their links, then the server stops, then pooled
    /// connections release the database file, and only then can the folder be deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        await _backend.DisposeAsync();
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(_folder, "backend.db"));
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Waits for the link to be available before authenticating. The client is registered for
    /// cleanup before anything here can fail.
    /// </summary>
    private BackendClient SignedIn(string deviceId)
    {
        var client = new BackendClient(new WebSocketTransport(_backend.BackendAddress), new BackendClientOptions { DeviceId = deviceId });
        _clients.Add(client);
        client.Reconnect();
        PumpUntil(() => client.IsAvailable, client);
        var auth = Call<AuthenticationReply>(client, client.AuthenticateDevice);
        Assert.False(auth.HasErrors, auth.ErrorsJson);
        return client;
    }

    [Fact]
    public void The_server_listens_on_loopback_only()
    {
        // The colon after the address ends the host part, so a longer host that merely begins with
        // these characters would not pass.
        Assert.All(_backend.Urls, url => Assert.StartsWith("http://127.0.0.1:", url, StringComparison.Ordinal));
        // An address on all interfaces must be refused with an exception. GetResult rethrows that
        // exception itself, where Wait would wrap it in an AggregateException.
        Assert.Throws<ArgumentException>(() => BackendServerHost.StartAsync(new BackendServerHostOptions { DatabasePath = Path.Combine(_folder, "x.db"), Urls = ["http://0.0.0.0:0"] }).GetAwaiter().GetResult());
    }

    [Fact]
    public void A_client_whose_message_is_over_the_limit_is_told_why_the_backend_closed_its_link()
    {
        var logged = new List<string>();
        // Built by hand instead of through SignedIn because the test needs the Log option to
        // capture what the client reports.
        var client = new BackendClient(new WebSocketTransport(_backend.BackendAddress), new BackendClientOptions { DeviceId = "ws-too-big", Log = (_, line) => logged.Add(line) });
        _clients.Add(client);
        client.Reconnect();
        PumpUntil(() => client.IsAvailable, client);
        Assert.False(Call<AuthenticationReply>(client, client.AuthenticateDevice).HasErrors);

        // The text alone is as long as the largest allowed message, so the JSON around it pushes
        // the whole over the limit.
        var reply = Call<ScriptReply>(client, cb => client.Send(new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(new BackendRecord().Set("stats", new string('s', WireJson.MaxMessageBytes))), cb));

        Assert.True(reply.HasErrors);
        // The waiting request is not left hanging: it is answered with the reason for which the
        // link closed. 1009 is the WebSocket close code for a message that is too big.
        Assert.Contains("message over 1 MiB (1009)", reply.ErrorsJson, StringComparison.Ordinal);
        Assert.Contains(logged, line => line.Contains("The link to the backend closed: message over 1 MiB (1009)", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_clients_over_websocket_each_get_their_own_push_and_their_own_records()
    {
        var alice = SignedIn("ws-alice");
        var bob = SignedIn("ws-bob");
        var aliceGot = new List<string?>();
        var bobGot = new List<string?>();
        alice.ScriptMessageReceived += m => aliceGot.Add(m.ExtCode);
        bob.ScriptMessageReceived += m => bobGot.Add(m.ExtCode);

        Assert.True(_backend.Server.Push(alice.PlayerId!, "DemotionMessage", "for alice"));
        Assert.True(_backend.Server.Push(bob.PlayerId!, "ElitePromotionMessage", "for bob"));
        // Waits until both have a message, and the exact lists below then show that neither also
        // received the other's.
        PumpUntil(() => aliceGot.Count == 1 && bobGot.Count == 1, alice, bob);

        Assert.Equal(["DemotionMessage"], aliceGot);
        Assert.Equal(["ElitePromotionMessage"], bobGot);

        var save = Call<ScriptReply>(alice, cb => alice.Send(new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(new BackendRecord().Set("name", "Alice").Set("level", 2)), cb));
        Assert.False(save.HasErrors, save.ErrorsJson);
        var bobs = Call<ScriptReply>(bob, cb => bob.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), cb));
        // Only Alice has saved a name. Finding none in Bob's record shows that records are kept
        // per player, not per server.
        Assert.Null(bobs.ScriptData.GetRecord("playerPref")!.GetString("name"));
    }

    [Fact]
    public void A_websocket_client_hears_that_the_backend_ended_the_connection_before_the_link_closes()
    {
        var client = SignedIn("ws-ended");
        var heard = new List<string>();
        // Both handlers write to the same list, so the test checks the order of the two events as
        // well as their arrival.
        client.ConnectionEndedByBackend += () => heard.Add("ended");
        client.AvailabilityChanged += available => heard.Add("available " + available);

        _backend.Server.EndAllConnections();
        PumpUntil(() => heard.Count >= 2, client);

        // The client first reports that it is no longer available and then that the backend ended
        // the connection. Code that listens to both can count on this order.
        Assert.Equal(["available False", "ended"], heard);
    }

    [Fact]
    public async Task A_socket_opened_from_a_web_page_is_refused()
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        // Browsers send an Origin header with a WebSocket handshake, whereas ClientWebSocket sends
        // none unless told to. The header alone makes this socket look like one opened by a page.
        socket.Options.SetRequestHeader("Origin", "http://evil.example");
        await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => socket.ConnectAsync(_backend.BackendAddress, CancellationToken.None));
    }

    [Fact]
    public async Task The_time_address_answers_with_a_date_header()
    {
        using var http = new HttpClient();
        // HEAD is enough because the time is in the Date header and no body is needed.
        using var request = new HttpRequestMessage(HttpMethod.Head, _backend.Urls[0] + BackendServerHost.TimePath);
        using var response = await http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode);
        Assert.NotNull(response.Headers.Date);
        // The Date header has whole seconds only and the request takes time, so the check allows a
        // minute either way.
        Assert.InRange(response.Headers.Date!.Value, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
    }

    [Fact]
    public async Task An_uploaded_picture_is_announced_by_its_id_and_can_be_fetched_by_it()
    {
        var client = SignedIn("ws-picture");
        string? uploadId = null;
        // The id arrives as a push over the WebSocket and not in the HTTP response, so the test
        // has to pump the client after posting.
        client.UploadComplete += m => uploadId = m.UploadId;
        var address = Call<FileAddressReply>(client, client.GetUploadUrl);
        Assert.False(address.HasErrors, address.ErrorsJson);
        var png = PictureUploadTests.Png(8, 8);

        using var http = new HttpClient();
        // An unrelated form field comes before the picture, so the server must find the file part
        // and not simply take the first one.
        using var form = new MultipartFormDataContent { { new StringContent("somedata"), "somefield" } };
        var file = new ByteArrayContent(png);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(file, "file", "profile.png");
        using (var posted = await http.PostAsync(address.Url, form)) Assert.True(posted.IsSuccessStatusCode);
        PumpUntil(() => uploadId is not null, client);

        var fileAddress = Call<FileAddressReply>(client, cb => client.GetUploadedFileUrl(uploadId!, cb));
        // The bytes match exactly because this picture has no text chunk; a stored picture loses
        // such side chunks.
        Assert.Equal(png, await http.GetByteArrayAsync(fileAddress.Url));

        // The ticket is spent: a second post to it is refused.
        using var again = new MultipartFormDataContent { { new ByteArrayContent(png) { Headers = { ContentType = new MediaTypeHeaderValue("image/png") } }, "file", "profile.png" } };
        // Picture and address are the same as before, which leaves the spent ticket as the reason
        // for the refusal.
        using var refused = await http.PostAsync(address.Url, again);
        Assert.False(refused.IsSuccessStatusCode);
    }

    [Fact]
    public async Task An_upload_whose_storage_fails_is_answered_storage_failed_and_nothing_is_kept()
    {
        var client = SignedIn("ws-full-disk");
        // Fetched before the trigger exists. The trigger sits on uploads and not on
        // upload_tickets, so the server can take the ticket and fails only when it stores the
        // picture.
        var address = Call<FileAddressReply>(client, client.GetUploadUrl);
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")}"))
        {
            connection.Open();
            using var full = connection.CreateCommand();
            // Stands in for a full disk: the write fails inside the upload's transaction.
            full.CommandText = "CREATE TRIGGER full_disk BEFORE INSERT ON uploads BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END";
            full.ExecuteNonQuery();
        }

        using var http = new HttpClient();
        using var form = new MultipartFormDataContent { { new ByteArrayContent(PictureUploadTests.Png(8, 8)) { Headers = { ContentType = new MediaTypeHeaderValue("image/png") } }, "file", "profile.png" } };
        using var posted = await http.PostAsync(address.Url, form);

        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, posted.StatusCode);
        Assert.Equal("storage failed", await posted.Content.ReadAsStringAsync());
        // A separate connection sees only committed data, so it shows what the failed transaction
        // really left behind.
        using var check = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")}");
        check.Open();
        using var kept = check.CreateCommand();
        kept.CommandText = "SELECT (SELECT COUNT(*) FROM uploads) || '/' || (SELECT COUNT(*) FROM upload_tickets)";
        // The ticket taken in the failed transaction is back, and no file was stored.
        Assert.Equal("0/1", kept.ExecuteScalar());
    }

    [Fact]
    public void A_real_time_match_runs_over_websocket()
    {
        var host = SignedIn("ws-host");
        var guest = SignedIn("ws-guest");
        // Creates the match directly on the server, with both players and the host's id, and gives
        // each player a separate access token.
        var match = _backend.Server.Realtime.CreateMatch([host.PlayerId!, guest.PlayerId!], host.PlayerId!);
        var hostPackets = new List<RealtimePacket>();
        var guestPackets = new List<RealtimePacket>();
        RealtimeSession Open(BackendClient client, List<RealtimePacket> packets)
        {
            var session = client.CreateRealtimeSession(new WebSocketRealtimeConnector());
            // Host and port come from the server's options, since the port is chosen at start.
            // Three callbacks are ignored and only packets are collected.
            session.Configure(_backend.Server.Options.RealtimeHost, _backend.Server.Options.RealtimePort, match.AccessTokens[client.PlayerId!], _ => { }, _ => { }, _ => { }, packets.Add);
            session.Connect();
            return session;
        }
        var hostSession = Open(host, hostPackets);
        var guestSession = Open(guest, guestPackets);
        // Both sides must be ready before anything is sent. The frame below goes out once and
        // unreliably, so nothing would repeat it for a guest who joined late.
        PumpUntil(() => hostPackets.Any(p => p.OpCode == RealtimeOpCodes.Ready) && guestPackets.Any(p => p.OpCode == RealtimeOpCodes.Ready), host, guest);

        var frame = new RealtimeData().SetInt(1, 7);
        // Key 1 of the frame is taken by the number 7, so the cars start at key 2: car 0 is stored
        // under 2 and car 13 under 15.
        for (uint car = 0; car < 14; car++) frame.SetData(car + 2, new RealtimeData().SetFloat(1, car).SetFloat(2, 0f).SetFloat(3, 0f));
        hostSession.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, frame);
        PumpUntil(() => guestPackets.Any(p => p.OpCode == RealtimeOpCodes.CarsUpdate), host, guest);

        // The host's packet reaches the guest under a different op code with key 1 unchanged.
        // Single also fails the test if the update were delivered twice.
        Assert.Equal(7, guestPackets.Single(p => p.OpCode == RealtimeOpCodes.CarsUpdate).Data.GetInt(1));
        guestSession.Dispose();
        hostSession.Dispose();
    }
}
