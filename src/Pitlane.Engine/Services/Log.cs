namespace Pitlane.Engine;

/// <summary>
/// Static log for game code: writes to the logger of the runtime current in this flow of execution,
/// or to a process-wide console logger outside any runtime (tools, early start-up, plain tests).
/// </summary>
public static class Log
{
    /// <summary>Used when no runtime is current.</summary>
    public static Logger Fallback { get; } = new(new ConsoleLogSink());

    public static Logger Current => EngineRuntime.CurrentInFlow?.Logger ?? Fallback;

    public static void Debug(string message) => Current.Debug(message);

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);

    public static void Exception(Exception exception, string context) => Current.Exception(exception, context);

    /// <summary>Collects the current logger's lines until disposed.</summary>
    public static LogCapture Capture() => Current.Capture();
}
