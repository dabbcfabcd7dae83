namespace Pitlane.Engine;

/// <summary>Receives log lines; sinks are called on the logging thread and must not throw.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
