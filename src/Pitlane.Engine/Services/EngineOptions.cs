namespace Pitlane.Engine;

/// <summary>How a runtime is set up. Every service can be replaced; null means the file-backed default.</summary>
public sealed class EngineOptions
{
    public EnginePaths Paths { get; init; } = EnginePaths.ForUser();

    public ISettingsStore? Settings { get; init; }

    public ICredentialStore? Credentials { get; init; }

    public IDeviceInfo? Device { get; init; }

    /// <summary>Log sinks besides the runtime's own capture points; null writes to the console.</summary>
    public IReadOnlyList<ILogSink>? LogSinks { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Debug;

    /// <summary>Errors thrown by callbacks are logged and the frame goes on; tests may prefer them thrown.</summary>
    public bool RethrowCallbackErrors { get; init; }

    /// <summary>Frames an asynchronous scene load takes.</summary>
    public int AsyncLoadFrames { get; init; } = 3;

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Answers "is the network reachable"; null asks the system.</summary>
    public Func<NetworkReachability>? Reachability { get; init; }

    /// <summary>Opens a checked link; null uses the desktop's default handler.</summary>
    public Func<Uri, bool>? UrlOpener { get; init; }

    /// <summary>Options for tests: a temporary folder, in-memory settings, no console output.</summary>
    public static EngineOptions ForTests(string? dataPath = null) => new()
    {
        Paths = EnginePaths.Temporary(dataPath),
        Settings = new MemorySettingsStore(),
        Credentials = new MemoryCredentialStore(),
        LogSinks = [],
        UrlOpener = static _ => true,
    };
}
