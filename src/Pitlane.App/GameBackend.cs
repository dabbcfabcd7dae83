using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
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

    private GameBackend(InProcessBackend server, BackendClient client, string deviceId)
    {
        Server = server;
        Client = client;
        DeviceId = deviceId;
    }

    /// <summary>The id this device signs in with; the player a fixture is seeded as.</summary>
    public string DeviceId { get; }

    public InProcessBackend Server { get; }

    public BackendClient Client { get; }

    /// <summary>
    /// Starts the backend and connects; a fixture in player-state form is written as this device's
    /// player (and its other players as theirs) before the first sign-in, so the boot loads it.
    /// </summary>
    public static GameBackend Start(EngineRuntime runtime, Fixture? fixture = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var folder = Path.GetDirectoryName(runtime.Options.Paths.BackendDatabasePath)!;
        Directory.CreateDirectory(folder);
        var server = new InProcessBackend(folder);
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
        TimeService.TimeSource = new ClockNetworkTimeSource(server.Server.Options.Clock);
        var texts = Localiser.LoadFolder(Path.Combine(runtime.Options.Paths.DataPath, "Texts"));
        texts.SetLanguage(Settings.GetString(LocalSettingsKeys.GameLanguage.Key, Localiser.FallbackLanguage) is { Length: > 0 } language ? language : Localiser.FallbackLanguage);
        Localiser.Current = texts;
        BackendEnvironment.DeviceLanguage = () => Localiser.Current.Language;
        BootServices.Connection = new ClientBootConnection(client);
        client.Reconnect();
        return new GameBackend(server, client, deviceId);
    }

    /// <summary>Hands out what the backend sent since the last frame.</summary>
    public void Pump() => Client.Pump();

    public void Dispose()
    {
        BackendEnvironment.Reset();
        BootServices.Reset();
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
