using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Backend.Server.Storage;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
using Pitlane.Game.Backend.Analytics;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;

namespace Pitlane.App;

/// <summary>
/// The game backend hosted inside the game: its database in the run's data folder, a client
/// with this device's id (kept in the credential store so the same player comes back), wired into
/// the player services, the clock, the texts and the boot.
/// </summary>
public sealed class GameBackend : IDisposable
{

    /// <summary>The local setting naming a standalone backend (ws://HOST:PORT); the --backend flag wins over it.</summary>
    public const string AddressKey = "BackendAddress";

    private readonly AnalyticsFile _analytics;

    private GameBackend(InProcessBackend? server, BackendClient client, string deviceId, AnalyticsFile analytics, IDisposable? timeSource = null)
    {
        Server = server;
        Client = client;
        DeviceId = deviceId;
        m_timeSource = timeSource;
        _analytics = analytics;
    }

    private readonly IDisposable? m_timeSource;

    /// <summary>The id this device signs in with; the player a fixture is seeded as.</summary>
    public string DeviceId { get; }

    /// <summary>The backend hosted in the game; none when the game speaks to a standalone one.</summary>
    public InProcessBackend? Server { get; }

    /// <summary>
    /// A standalone backend's address: ws or wss, a host, an explicit port and no path other than
    /// the script channel's; anything else (other schemes, user names, queries) is refused.
    /// </summary>
    public static Uri? ParseAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme is not ("ws" or "wss") || uri.Host.Length == 0 || !uri.Authority.Contains(':', StringComparison.Ordinal) || uri.UserInfo.Length > 0
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.AbsolutePath is not ("/" or BackendServerHost.BackendPath)) return null;
        return new UriBuilder(uri.Scheme, uri.Host, uri.Port, BackendServerHost.BackendPath).Uri;
    }

    /// <summary>
    /// Connects to a standalone backend: the script channel at its address, real-time races through
    /// its relay, the network time from its /time page unless the setting "NetworkTimeAddress" names another.
    /// </summary>
    private static GameBackend Connect(EngineRuntime runtime, Uri address, Fixture? fixture)
    {
        var deviceId = DeviceIdentity.GetOrCreate();
        var client = new BackendClient(new WebSocketTransport(address), new BackendClientOptions
        {
            DeviceId = deviceId,
            Log = (level, message) => Write(runtime.Logger, level, message),
        });
        if (fixture is { IsPlayerState: true })
        {
            SaveOverNetwork(client, fixture);
        }

        var timeAddress = new UriBuilder(address.Scheme == "wss" ? "https" : "http", address.Host, address.Port, "/time").Uri.ToString();
        var time = new HttpNetworkTimeSource(() => Settings.GetString(HttpNetworkTimeSource.AddressKey, "") is { Length: > 0 } set ? set : timeAddress);
        var analytics = Wire(runtime, client, time);
        BackendEnvironment.RealtimeConnector = new WebSocketRealtimeConnector();
        client.Reconnect();
        return new GameBackend(null, client, deviceId, analytics, time);
    }

    /// <summary>
    /// A player fixture on a standalone backend: this device's player saves the fixture's record and
    /// cards through the ordinary save requests before the boot loads them. The server keeps its own
    /// figures of progression (league points, level), as for any save.
    /// </summary>
    /// <exception cref="ArgumentException">The backend cannot be reached or refused the fixture.</exception>
    private static void SaveOverNetwork(BackendClient client, Fixture fixture)
    {
        client.Reconnect();
        Wait(client, () => client.IsAvailable, "reach the backend");
        AuthenticationReply? signedIn = null;
        client.AuthenticateDevice(r => signedIn = r);
        Wait(client, () => signedIn is not null, "sign in");
        if (signedIn!.HasErrors) throw new ArgumentException("The backend refused the sign-in: " + signedIn.ErrorsJson);
        var saves = new List<ScriptRequest>
        {
            new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(BackendRecord.Wrap((System.Text.Json.Nodes.JsonObject)fixture.Data["playerPref"]!.DeepClone())),
        };
        if (fixture.Data["inventory"] is System.Text.Json.Nodes.JsonArray inventory)
        {
            saves.Add(new ScriptRequest("SaveService").SetServiceId("SavePlayerInventory").SetData(new BackendRecord()
                .SetNode("data", inventory).SetNode("itemPresets", fixture.Data["itemPresets"] ?? new System.Text.Json.Nodes.JsonArray())));
        }

        foreach (var save in saves)
        {
            ScriptReply? reply = null;
            client.Send(save, r => reply = r);
            Wait(client, () => reply is not null, "save the fixture");
            if (reply!.HasErrors) throw new ArgumentException("The backend refused the fixture: " + reply.ErrorsJson);
        }
    }

    private static void Wait(BackendClient client, Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new ArgumentException($"Could not {what} in 10 s.");
            client.Pump();
            Thread.Sleep(10);
        }
    }

    private static AnalyticsFile Wire(EngineRuntime runtime, BackendClient client, INetworkTimeSource time)
    {
        BackendEnvironment.Backend = new BackendClientScripts(client);
        BackendEnvironment.NetworkReachable = () => true;
        BackendEnvironment.Clock = new GameClock();
        // This backend keeps accounts: the sign-in offer and its banner show.
        Game.Hq.Shell.Popups.KorvaneSignInPopup.AccountsAvailable = true;
        Game.Hq.Banners.BannersController.SignInOffered = true;
        var analytics = new AnalyticsFile(runtime.Options.Paths.PersistentDataPath);
        BackendEnvironment.Analytics = analytics;
        TimeService.TimeSource = time;
        BackendEnvironment.DeviceLanguage = () => Localiser.Current.Language;
        BootServices.Connection = new ClientBootConnection(client);
        return analytics;
    }

    public BackendClient Client { get; }

    /// <summary>
    /// Starts the backend and connects; a fixture in player-state form is written as this device's
    /// player (and its other players as theirs) before the first sign-in, so the boot loads it.
    /// </summary>
    /// <exception cref="StorageOpenException">The database was written by a newer game, or cannot be reached at all.</exception>
    /// <exception cref="InvalidDataException">The fixture holds a record the backend would refuse.</exception>
    /// <exception cref="ArgumentException">The backend address (flag or setting) is not ws://HOST:PORT, or a player fixture was given with a standalone backend.</exception>
    /// <summary>
    /// The local backend's game content, read on another core while the start-up registers its
    /// scenes; <see cref="Start"/> takes it (and meets its errors) where it would have read it.
    /// </summary>
    public static Task<Backend.Server.Content.GameContent?> ReadContentAhead()
    {
        var reading = Task.Run(ReadDefaultContent);
        // Content read ahead but never taken (the run stops first) must not leave an unobserved error.
        reading.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return reading;
    }

    private static Backend.Server.Content.GameContent? ReadDefaultContent() =>
        Directory.Exists(Backend.Server.Content.GameContent.DefaultFolder) ? Backend.Server.Content.GameContent.Load(Backend.Server.Content.GameContent.DefaultFolder) : null;

    public static GameBackend Start(EngineRuntime runtime, Fixture? fixture = null, string? backendAddress = null, Task<Backend.Server.Content.GameContent?>? contentAhead = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var texts = Localiser.LoadFolder(Path.Combine(runtime.Options.Paths.DataPath, "Texts"));
        texts.SetLanguage(Settings.GetString(LocalSettingsKeys.GameLanguage.Key, Localiser.FallbackLanguage) is { Length: > 0 } language ? language : Localiser.FallbackLanguage);
        Localiser.Current = texts;
        var named = backendAddress ?? (Settings.GetString(AddressKey, "") is { Length: > 0 } setting ? setting : null);
        if (named is not null)
        {
            return Connect(runtime, ParseAddress(named) ?? throw new ArgumentException($"The backend address \"{named}\" is not ws://HOST:PORT."), fixture);
        }

        // The database makes its folder when missing, readable by the user only.
        var folder = Path.GetDirectoryName(runtime.Options.Paths.BackendDatabasePath)!;
        var server = OpenServer(runtime, folder, contentAhead);
        if (runtime.Credentials is FileCredentialStore { Problem: not null })
        {
            BootServices.Notices.Add(GameTexts.Get("Loading.CredentialsLost", "Your sign-in could not be read, so this device starts as a new player."));
        }

        // The local backend grants the developer requests (the next day) exactly when the game grants developer access.
        if (server.Server.Options.Content is { } content)
        {
            content.Developer = Game.DevTools.DeveloperAccess.Granted;
        }

        var deviceId = DeviceIdentity.GetOrCreate();
        if (fixture is { IsPlayerState: true })
        {
            try
            {
                PlayerSeed.Seed(server.Server, deviceId, fixture.Data);
                if (fixture.OtherPlayers is { } others)
                {
                    Game.Hq.Social.SocialScenes.OtherPlayers = PlayerSeed.SeedOthers(server.Server, others);
                }

                if (fixture.Data["alliances"] is System.Text.Json.Nodes.JsonArray alliances)
                {
                    AllianceSeed.Seed(server.Server, deviceId, alliances);
                }
            }
            catch (InvalidDataException)
            {
                server.Dispose();
                throw;
            }
        }

        var client = new BackendClient(server, new BackendClientOptions
        {
            DeviceId = deviceId,
            Log = (level, message) => Write(runtime.Logger, level, message),
        });
        var analytics = Wire(runtime, client, new ClockNetworkTimeSource(server.Server.Options.Clock));
        BackendEnvironment.RealtimeConnector = server;
        client.Reconnect();
        return new GameBackend(server, client, deviceId, analytics);
    }

    /// <summary>
    /// The in-process backend on the folder's database. A database that cannot be read (damaged, cut
    /// short, not a database) is set aside under a dated name, never deleted, and the game starts on
    /// a fresh one, telling the player; one written by a newer game is left alone and stops the start.
    /// </summary>
    private static InProcessBackend OpenServer(EngineRuntime runtime, string folder, Task<Backend.Server.Content.GameContent?>? contentAhead)
    {
        var content = contentAhead is null ? ReadDefaultContent() : contentAhead.GetAwaiter().GetResult();
        InProcessBackend Open() => new(new Backend.Server.BackendServer(new Backend.Server.BackendServerOptions { DatabasePath = Path.Combine(folder, InProcessBackend.DatabaseFileName), Content = content }));
        try
        {
            return Open();
        }
        catch (StorageOpenException bad) when (bad.Fault == StorageFault.Unreadable)
        {
            string kept;
            try
            {
                kept = DamagedFile.SetAsideWith(bad.Path, DateTime.UtcNow, "-wal", "-shm");
            }
            catch (Exception stuck) when (stuck is IOException or UnauthorizedAccessException)
            {
                var unmovable = new StorageOpenException(bad.Path, StorageFault.Unavailable, $"{bad.Message} It cannot be set aside: {stuck.Message}", stuck);
                runtime.Logger.Error(unmovable.Message);
                throw unmovable;
            }

            runtime.Logger.Error($"{bad.Message} It is kept as '{kept}'; a new database is started.");
            BootServices.Notices.Add(string.Format(System.Globalization.CultureInfo.CurrentCulture, GameTexts.Get("Loading.StorageSetAside", "Your saved game could not be read. It is kept as {0} and a new game has started."), Path.GetFileName(kept)));
            return Open();
        }
        catch (StorageOpenException bad)
        {
            runtime.Logger.Error(bad.Message);
            throw;
        }
    }

    /// <summary>Hands out what the backend sent since the last frame.</summary>
    public void Pump() => Client.Pump();

    public void Dispose()
    {
        BackendEnvironment.Reset();
        BootServices.Reset();
        _analytics.Flush(TimeSpan.FromSeconds(1));
        _analytics.Dispose();
        Client.Dispose();
        Server?.Dispose();
        m_timeSource?.Dispose();
    }

    private static void Write(Logger logger, BackendLogLevel level, string message)
    {
        switch (level)
        {
            case BackendLogLevel.Error:
                logger.Error(message);
                break;
            case BackendLogLevel.Warning:
                logger.Warning(message);
                break;
            default:
                logger.Info(message);
                break;
        }
    }

    /// <summary>The game clock once the clock service exists; the service is found or made on each read.</summary>
    private sealed class GameClock : IGameClock
    {
        public DateTime GetTime() => TimeService.Instance.GetTime();
    }
}
