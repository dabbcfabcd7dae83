namespace Pitlane.Game.Backend;

/// <summary>
/// The device and backend services that the card model and the player services lean on. The
/// start-up code points these at the engine's log, clock, settings store, analytics and the
/// backend client; tests point them at fakes.
/// </summary>
public static class BackendEnvironment
{
    public static IGameLog Log { get; set; } = new NullLog();

    public static IGameClock Clock { get; set; } = new SystemClock();

    public static ISettingsStore Settings { get; set; } = new MemorySettingsStore();

    public static IAnalytics Analytics { get; set; } = new NullAnalytics();

    public static IScriptBackend Backend { get; set; } = new OfflineBackend();

    /// <summary>Looks up a localisation key; until texts are loaded the key stands for itself.</summary>
    public static Func<string, string> Localize { get; set; } = key => key;

    /// <summary>Language of the device, as a two-letter code.</summary>
    public static Func<string> DeviceLanguage { get; set; } = () => "en";

    /// <summary>Puts every service back to its stand-alone default.</summary>
    public static void Reset()
    {
        Log = new NullLog();
        Clock = new SystemClock();
        Settings = new MemorySettingsStore();
        Analytics = new NullAnalytics();
        Backend = new OfflineBackend();
        Localize = key => key;
        DeviceLanguage = () => "en";
    }

    private sealed class NullLog : IGameLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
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
            onReply(ScriptReply.Failure("backend not connected"));
    }
}
