using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Clock;
using Pitlane.Game.Player;

namespace Pitlane.Game.Backend;

/// <summary>
/// The device and backend services that the card model and the player services lean on. The
/// log is the engine's (settings are read from the engine directly); the start-up code points the clock, analytics and backend at
/// the game clock, the analytics glue and the backend client; tests point them all at fakes.
/// </summary>
public static class BackendEnvironment
{
    public static IGameLog Log { get; set; } = new EngineLog();

    public static IGameClock Clock { get; set; } = new SystemClock();

    public static IAnalytics Analytics { get; set; } = new NullAnalytics();

    public static IScriptBackend Backend { get; set; } = new OfflineBackend();

    /// <summary>Looks up a localisation key in the current texts; a key without a text stands for itself.</summary>
    public static Func<string, string> Localize { get; set; } = key => Localiser.Current.Get(key);

    /// <summary>Language of the device, as a two-letter code.</summary>
    public static Func<string> DeviceLanguage { get; set; } = () => "en";

    /// <summary>Where modal alerts appear; the UI toolkit in the game.</summary>
    public static IAlertDialogs Dialogs { get; set; } = new ToolkitAlertDialogs();

    /// <summary>Whether the device has a network; an in-process backend needs none.</summary>
    public static Func<bool> NetworkReachable { get; set; } = DeviceHasNetwork;

    /// <summary>Ends the game, as the quit buttons of the alerts do.</summary>
    public static Action Quit { get; set; } = Application.Quit;

    /// <summary>Starts the game again from its first scene, as a restart the server asks for does.</summary>
    public static Action Restart { get; set; } = () => UserService.Instance.RestartApp();

    /// <summary>The game's version, compared with the version the backend requires.</summary>
    public static Func<string> AppVersion { get; set; } = () => Application.Version;

    /// <summary>Opens the links of real-time races at the backend the game speaks to; none while the game runs alone.</summary>
    public static Pitlane.Backend.Client.IRealtimeConnector? RealtimeConnector { get; set; }

    /// <summary>Puts every service back to its stand-alone default.</summary>
    public static void Reset()
    {
        Log = new EngineLog();
        Clock = new SystemClock();
        Analytics = new NullAnalytics();
        Backend = new OfflineBackend();
        Localize = key => Localiser.Current.Get(key);
        DeviceLanguage = () => "en";
        Dialogs = new ToolkitAlertDialogs();
        NetworkReachable = DeviceHasNetwork;
        Quit = Application.Quit;
        Restart = () => UserService.Instance.RestartApp();
        AppVersion = () => Application.Version;
        RealtimeConnector = null;
    }

    private static bool DeviceHasNetwork() => Application.InternetReachability != NetworkReachability.NotReachable;

    private sealed class SystemClock : IGameClock
    {
        public DateTime GetTime() => DateTime.UtcNow;
    }

    private sealed class NullAnalytics : IAnalytics
    {
        public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
        {
        }

        public void SetUserAttributes(IReadOnlyList<KeyValuePair<string, object>> attributes)
        {
        }

        public void SetUserId(string userId)
        {
        }

        public void SetCurrentState(string state)
        {
        }
    }

    private sealed class OfflineBackend : IScriptBackend
    {
        public bool IsAvailable => false;

        public bool IsConnected => false;

        public bool IsAuthenticated => false;

        public void Send(ScriptRequest request, Action<ScriptReply> onReply) =>
            onReply(ScriptReply.LocalError("error", "backend not connected"));

        public void Reconnect()
        {
        }

        public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply) =>
            onReply(new AuthenticationReply(true, new BackendRecord().Set("error", "backend not connected"), null, null, null, false));

        public void Disconnect()
        {
        }
    }
}
