namespace Pitlane.Engine;

/// <summary>One logged line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime TimestampUtc);
