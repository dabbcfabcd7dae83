using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Game.Backend;

namespace Pitlane.App;

/// <summary>
/// The game backend hosted inside the game: its database in the run's data folder, a client
/// with this device's id (kept in the settings so the same player comes back), wired into the
/// player services and the boot.
/// </summary>
public sealed class GameBackend : IDisposable
{
    public const string DeviceIdKey = "DeviceId";

    private GameBackend(InProcessBackend server, BackendClient client)
    {
        Server = server;
        Client = client;
    }

    public InProcessBackend Server { get; }

    public BackendClient Client { get; }

    public static GameBackend Start(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var folder = Path.GetDirectoryName(runtime.Options.Paths.BackendDatabasePath)!;
        Directory.CreateDirectory(folder);
        var server = new InProcessBackend(folder);
        var client = new BackendClient(server, new BackendClientOptions
        {
            DeviceId = DeviceId(runtime.Settings),
            Log = (level, message) => Write(runtime.Logger, level, message),
        });
        BackendEnvironment.Backend = new BackendClientScripts(client);
        BootServices.Connection = new ClientBootConnection(client);
        client.Reconnect();
        return new GameBackend(server, client);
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

    private static string DeviceId(ISettingsStore settings)
    {
        var id = settings.GetString(DeviceIdKey, string.Empty);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            settings.SetString(DeviceIdKey, id);
            settings.Save();
        }

        return id;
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
}
