namespace Pitlane.Engine;

/// <summary>A log with levels and sinks. Each runtime has one; <see cref="Log"/> writes to the current one.</summary>
public sealed class Logger
{
    private ILogSink[] _sinks;

    public Logger(params ILogSink[] sinks)
    {
        _sinks = sinks;
    }

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink)
    {
        lock (this)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (this)
        {
            _sinks = [.. _sinks.Where(s => s != sink)];
        }
    }

    /// <summary>Starts collecting this logger's lines; dispose the capture to stop.</summary>
    public LogCapture Capture() => new(this);

    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var entry = new LogEntry(level, message, exception, DateTime.UtcNow);
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A failing sink must not take the game down with it; the other sinks still get the line.
            }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"Error in {context}: {exception.GetType().Name}: {exception.Message}", exception);
}
