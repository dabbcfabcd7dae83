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

    private readonly AnalyticsFile _analytics;

    private GameBackend(InProcessBackend server, BackendClient client, string deviceId, AnalyticsFile analytics)
    {
        Server = server;
        Client = client;
        DeviceId = deviceId;
        _analytics = analytics;
    }

    /// <summary>The id this device signs in with; the player a fixture is seeded as.</summary>
    public string DeviceId { get; }

    public InProcessBackend Server { get; }

    public BackendClient Client { get; }

    /// <summary>
    /// Starts the backend and connects; a fixture in player-state form is written as this device's
    /// player (and its other players as theirs) before the first sign-in, so the boot loads it.
    /// </summary>
    /// <exception cref="StorageOpenException">The database was written by a newer game, or cannot be reached at all.</exception>
    /// <exception cref="InvalidDataException">The fixture holds a record the backend would refuse.</exception>
    public static GameBackend Start(EngineRuntime runtime, Fixture? fixture = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var texts = Localiser.LoadFolder(Path.Combine(runtime.Options.Paths.DataPath, "Texts"));
        texts.SetLanguage(Settings.GetString(LocalSettingsKeys.GameLanguage.Key, Localiser.FallbackLanguage) is { Length: > 0 } language ? language : Localiser.FallbackLanguage);
        Localiser.Current = texts;
        // The database makes its folder when missing, readable by the user only.
        var folder = Path.GetDirectoryName(runtime.Options.Paths.BackendDatabasePath)!;
        var server = OpenServer(runtime, folder);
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
                    PlayerSeed.SeedOthers(server.Server, others);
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
        BackendEnvironment.Backend = new BackendClientScripts(client);
        BackendEnvironment.NetworkReachable = () => true;
        BackendEnvironment.Clock = new GameClock();
        // This backend keeps accounts: the sign-in offer and its banner show.
        Game.Hq.Shell.Popups.KorvaneSignInPopup.AccountsAvailable = true;
        Game.Hq.Banners.BannersController.SignInOffered = true;
        var analytics = new AnalyticsFile(runtime.Options.Paths.PersistentDataPath);
        BackendEnvironment.Analytics = analytics;
        TimeService.TimeSource = new ClockNetworkTimeSource(server.Server.Options.Clock);
        BackendEnvironment.DeviceLanguage = () => Localiser.Current.Language;
        BootServices.Connection = new ClientBootConnection(client);
        client.Reconnect();
        return new GameBackend(server, client, deviceId, analytics);
    }

    /// <summary>
    /// The in-process backend on the folder's database. A database that cannot be read (damaged, cut
    /// short, not a database) is set aside under a dated name, never deleted, and the game starts on
    /// a fresh one, telling the player; one written by a newer game is left alone and stops the start.
    /// </summary>
    private static InProcessBackend OpenServer(EngineRuntime runtime, string folder)
    {
        try
        {
            return new InProcessBackend(folder);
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
            return new InProcessBackend(folder);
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
        Server.Dispose();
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
