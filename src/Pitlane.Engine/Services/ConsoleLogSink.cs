namespace Pitlane.Engine;

/// <summary>Writes log lines to standard error (warnings and errors) and standard output (the rest).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var text = entry.Exception is null
            ? $"[{entry.Level}] {entry.Message}"
            : $"[{entry.Level}] {entry.Message}{Environment.NewLine}{entry.Exception}";
        if (entry.Level >= LogLevel.Warning)
        {
            Console.Error.WriteLine(text);
        }
        else
        {
            Console.Out.WriteLine(text);
        }
    }
}
