/*
 * Attaches itself to a logger as an extra sink on construction and keeps each line that passes the
 * logger's minimum level until it is disposed; the queries filter snapshots taken under the list's
 * lock.
 */
namespace Pitlane.Engine;

/// <summary>Collects log lines for tests; dispose it to detach it from its logger.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private Logger? _logger;

    internal LogCapture(Logger logger)
    {
        _logger = logger;
        logger.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        // Copies under the lock, so a caller can enumerate the result while other threads keep
        // logging.
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public void Dispose()
    {
        // Clearing the field makes a second Dispose do nothing; lines already collected stay
        // readable.
        _logger?.RemoveSink(this);
        _logger = null;
    }
}
