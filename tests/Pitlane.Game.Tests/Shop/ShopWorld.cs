/*
 * Builds the world in which the shop tests play: a shell, an in-process backend in a temporary
 * folder and a client signed in to it. RecordingBackend stands between the game and that client,
 * notes the requests sent and can fail booster draws. Run moves everything forward, pumping the
 * client and then one frame, and Pump repeats it until a condition holds. A test opens the shop
 * first, then uses the tiles, taps and confirmation, and disposes of the world at the end.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Shop;

/// <summary>The real backend as the shop talks to it, with every request recorded and draws that can be made to fail.</summary>
internal sealed class RecordingBackend(IScriptBackend inner) : IScriptBackend
{
    /// <summary>
    /// Service names in the order sent, repeats included. Reconnecting, device authentication and
    /// disconnecting are passed on without an entry.
    /// </summary>
    public List<string> Sent { get; } = [];

    /// <summary>
    /// Read at each request, so a test can switch it on after the page has loaded.
    /// </summary>
    public bool FailDraws { get; set; }

    public bool IsAvailable => inner.IsAvailable;

    public bool IsConnected => inner.IsConnected;

    public bool IsAuthenticated => inner.IsAuthenticated;

    /// <summary>
    /// A running total that is never reset; compare it with an earlier count to judge a single
    /// step.
    /// </summary>
    public int Count(string serviceId) => Sent.Count(s => s == serviceId);

    public void Send(ScriptRequest request, Action<ScriptReply> onReply)
    {
        var service = request.Attributes.GetString("serviceId") ?? request.EventKey;
        // Noted before the failure check, so a draw that is made to fail still counts as sent.
        Sent.Add(service);
        if (FailDraws && service == "DrawBooster")
        {
            // The error reply arrives inside Send itself and the real backend never sees the draw,
            // so nothing changes on its side.
            onReply(ScriptReply.LocalError("error", "timeout"));
            return;
        }

        inner.Send(request, onReply);
    }

    public void Reconnect() => inner.Reconnect();

    public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply) => inner.AuthenticateDevice(deviceId, deviceOs, onReply);

    public void Disconnect() => inner.Disconnect();

    /// <summary>Connects the client, signs this device in and makes the recording backend the game's.</summary>
    public static RecordingBackend SignIn(BackendClient client, Action<Func<bool>> pump)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(pump);
        var backend = new RecordingBackend(new BackendClientScripts(client));
        // Set before the authentication request below, which is handed no backend of its own.
        BackendEnvironment.Backend = backend;
        client.Reconnect();
        // The client must be available before the device signs in, so frames run until it is.
        pump(() => client.IsAvailable);
        AuthenticationReply? reply = null;
        new CustomDeviceAuthenticationRequest().Send(r => reply = r);
        pump(() => reply is not null);
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return backend;
    }
}

/// <summary>The headquarters over the in-process backend, signed in, with the shop page one press away.</summary>
internal sealed class ShopWorld : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-shop-").FullName;
    private readonly InProcessBackend _backend;
    private readonly BackendClient _client;

    public ShopWorld()
    {
        // The shell has to exist before SignIn, because the Pump passed there runs frames on it.
        Shell = new ShellWorld();
        Engine.Localisation.Localiser.Current.Add(EnglishTexts());
        Engine.Localisation.Localiser.Current.SetLanguage("en");
        _backend = new InProcessBackend(_folder);
        _client = new BackendClient(_backend, new BackendClientOptions { DeviceId = "shop-test-" + Guid.NewGuid().ToString("N") });
        Backend = RecordingBackend.SignIn(_client, Pump);
    }

    public ShellWorld Shell { get; }

    /// <summary>The in-process backend's database file.</summary>
    public string DatabasePath => Path.Combine(_folder, InProcessBackend.DatabaseFileName);

    public RecordingBackend Backend { get; }

    public Pitlane.Game.Player.User User => Shell.User;

    public ShopController Shop => ShopController.Instance ?? throw new InvalidOperationException("no shop page");

    public List<string> Events => Shell.World.Analytics.Events;

    /// <summary>Shows the shop page and runs frames until its tiles are drawn with their booster contents.</summary>
    public void OpenShop()
    {
        Shell.Ui.GoToPanel((int)PanelTag.SHOP);
        // Waits for the booster contents, the hidden loading panel and at least one tile, since
        // any of them may come last.
        Pump(() => ShopController.Instance is { finishedLoadingCards: true, m_loadPanel.ActiveSelf: false } shop && shop.Tiles.Count > 0);
    }

    public ShopItemController Tile(string itemId) => Shop.Tiles.First(t => t.data!.ItemId == itemId);

    /// <summary>Scrolls the tile into the view and taps it.</summary>
    public void TapTile(ShopItemController tile)
    {
        var scroll = Shop.m_scroll!;
        var view = scroll.Viewport!;
        var rect = tile.GetComponent<RectTransform>()!;
        // Steps from 1 to 0 by 0.02. The lower limit lies just below 0 so that rounding can't drop
        // the last step, and Math.Max keeps the position from going negative.
        for (var p = 1f; p >= -0.001f; p -= 0.02f)
        {
            scroll.VerticalNormalizedPosition = Math.Max(0f, p);
            // The tile's place on the screen is read only after a frame has run at the new
            // position.
            Shell.Host.RunFrames(1);
            if (view.ScreenRect.Contains(rect.ScreenRect.Center))
            {
                break;
            }
        }

        Shell.Host.ScriptedInput.Tap(rect.ScreenRect.Center);
        Run(3);
    }

    /// <summary>Taps the open popup's confirm button and lets the replies come.</summary>
    public void Confirm()
    {
        // The popup grows in over a fifth of a second.
        Run(30);
        var popup = PopupController.Instance!;
        // Other buttons may have the same name, so only one that is active on the screen is taken.
        var confirm = popup.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Confirm" && b.SceneObject.ActiveInHierarchy);
        Shell.Host.ScriptedInput.Tap(confirm.GetComponent<RectTransform>()!.ScreenRect.Center);
        Run(20);
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The client goes first, so replies that have arrived are handled before the frame
            // that shows them.
            _client.Pump();
            Shell.Host.RunFrames(1);
        }
    }

    public void Pump(Func<bool> done)
    {
        // Gives up after 400 frames, so a reply that never comes fails the test instead of hanging
        // it.
        for (var i = 0; i < 400 && !done(); i++)
        {
            Run(1);
        }

        Assert.True(done(), "the backend answered in time");
    }

    /// <summary>The shipped English texts.</summary>
    public static Engine.Localisation.LocalisationTable EnglishTexts()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content.ShippedContent.Root, "data", "Texts"), "en.json", SearchOption.AllDirectories))
        {
            foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject())
            {
                // If two files hold the same key, the one read later wins; a null text becomes an
                // empty one.
                texts[key] = value?.GetValue<string>() ?? string.Empty;
            }
        }

        return new Engine.Localisation.LocalisationTable("en", texts);
    }

    public void Dispose()
    {
        // What uses the backend goes before the backend, and the folder last, because the database
        // file lies in it.
        Shell.Dispose();
        _client.Dispose();
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
