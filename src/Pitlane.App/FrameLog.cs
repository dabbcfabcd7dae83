using System.Globalization;

namespace Pitlane.App;

/// <summary>
/// The developer's frame-time log (--frame-log FILE): one line per frame, "frame,work_ms,interval_ms",
/// and at the end comment lines (starting with #) with the frame count and the median, 99th
/// percentile and worst work time, so frame times can be read from outside the game. After the
/// warm-up it also gives the process's processor time per frame over all its threads (the
/// software rasteriser's too), which a loaded machine disturbs much less than wall-clock times.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,work_ms,interval_ms";

    /// <summary>Frames before this one are left out of the processor time (loading, first shader compiles).</summary>
    public const int ProcessorFromFrame = 121;

    private readonly TextWriter _writer;
    private readonly List<double> _work = [];
    private readonly Func<TimeSpan> _processorTime;
    private TimeSpan _processorAtStart;
    private bool _disposed;

    /// <param name="processorTime">The process's processor time so far; the real process's by default.</param>
    public FrameLog(TextWriter writer, Func<TimeSpan>? processorTime = null)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _processorTime = processorTime ?? (static () => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime);
        _writer.WriteLine(Header);
    }

    /// <summary>A log written to a file (made or emptied).</summary>
    public static FrameLog Open(string path) => new(new StreamWriter(path, append: false));

    public int Count => _work.Count;

    public void Add(double workMs, double intervalMs)
    {
        _work.Add(workMs);
        if (_work.Count == ProcessorFromFrame - 1)
        {
            _processorAtStart = _processorTime();
        }
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_work.Count},{workMs:F3},{intervalMs:F3}"));
    }

    /// <summary>The work time below which the given share of frames lies (nearest rank); 0 without frames.</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var inv = CultureInfo.InvariantCulture;
        _writer.WriteLine(string.Create(inv, $"# frames {_work.Count}"));
        if (_work.Count > 0)
        {
            _writer.WriteLine(string.Create(inv, $"# work p50 {Percentile(_work, 0.5):F3} ms, p99 {Percentile(_work, 0.99):F3} ms, max {_work.Max():F3} ms"));
        }
        if (_work.Count >= ProcessorFromFrame)
        {
            var frames = _work.Count - (ProcessorFromFrame - 1);
            var perFrame = (_processorTime() - _processorAtStart).TotalMilliseconds / frames;
            _writer.WriteLine(string.Create(inv, $"# processor {perFrame:F3} ms per frame, frames {ProcessorFromFrame}-{_work.Count}"));
        }

        _writer.Dispose();
    }
}
