using Pitlane.Backend.Client;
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

    /// <summary>Looks up a localisation key; until texts are loaded the key stands for itself.</summary>
    public static Func<string, string> Localize { get; set; } = key => key;

    /// <summary>Language of the device, as a two-letter code.</summary>
    public static Func<string> DeviceLanguage { get; set; } = () => "en";

    /// <summary>Puts every service back to its stand-alone default.</summary>
    public static void Reset()
    {
        Log = new EngineLog();
        Clock = new SystemClock();
        Analytics = new NullAnalytics();
        Backend = new OfflineBackend();
        Localize = key => key;
        DeviceLanguage = () => "en";
    }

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

        public void Send(ScriptRequest request, Action<ScriptReply> onReply) =>
            onReply(ScriptReply.LocalError("error", "backend not connected"));

        public void Disconnect()
        {
        }
    }
}
