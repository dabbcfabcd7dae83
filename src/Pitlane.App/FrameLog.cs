using System.Globalization;

namespace Pitlane.App;

/// <summary>
/// The developer's frame-time log (--frame-log FILE): one line per frame, "frame,work_ms,interval_ms",
/// followed on a frame where something out of the ordinary happened by what it was (garbage
/// collections with their pause, what went to the graphics card), so a slow frame names its cause;
/// at the end comment lines (starting with #) with the frame count and the median, 99th
/// percentile and worst work time, so frame times can be read from outside the game. After the
/// warm-up it also gives the process's processor time per frame over all its threads (the
/// software rasteriser's too), which a loaded machine disturbs much less than wall-clock times.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,work_ms,interval_ms,events";

    /// <summary>Frames before this one are left out of the processor time (loading, first shader compiles).</summary>
    public const int ProcessorFromFrame = 121;

    private readonly TextWriter _writer;
    private readonly List<double> _work = [];
    private readonly Func<TimeSpan> _processorTime;
    private TimeSpan _processorAtStart;
    private readonly int[] _collections = new int[GC.MaxGeneration + 1];
    private TimeSpan _pauses;
    private readonly Func<(TimeSpan Thread, TimeSpan Process)?>? _threadTime;
    private (TimeSpan Thread, TimeSpan Process)? _threadAtLast;
    private readonly Func<(long Methods, TimeSpan Time)>? _compiled;
    private (long Methods, TimeSpan Time) _compiledAtLast;
    private readonly Func<long>? _faults;
    private long _faultsAtLast;
    private readonly Func<(TimeSpan FrameThread, TimeSpan Others)?>? _queued;
    private (TimeSpan FrameThread, TimeSpan Others)? _queuedAtLast;
    private (TimeSpan FrameThread, TimeSpan Others) _queuedAfterWarmUp;
    private IDisposable? _disposeWith;
    private bool _disposed;

    /// <param name="processorTime">The process's processor time so far; the real process's by default.</param>
    /// <param name="threadTime">
    /// The processor time so far of the thread that logs the frames (the frame's own thread) and of
    /// the whole process, or none: given, each frame says how much of it that thread worked and how
    /// much all threads did ("main 6.8 all 41.2"), which tells a frame that waited (for a busy
    /// machine) from one that had more to draw or more to work out.
    /// </param>
    /// <param name="compiled">
    /// How many methods the frame's thread has compiled so far and the time it spent on it, or none:
    /// given, a frame that ran code for the first time says so ("jit 40 (3.1 ms)"), since a method's
    /// first call stops the frame while it is compiled.
    /// </param>
    /// <param name="faults">
    /// How many pages the frame's thread has had the system hand it so far (its minor page faults),
    /// or none: given, a frame that took at least <see cref="FaultsWorthNaming"/> says so
    /// ("faults 2400"): each is a fresh page written for the first time, a few microseconds of the
    /// frame's thread that its own processor time shows without saying why.
    /// </param>
    /// <param name="queued">
    /// How long so far the frame's thread and the process's other threads but the runtime's own (the driver's)
    /// have waited for a processor while ready to run, or none: given, a frame whose threads
    /// waited <see cref="QueuedWorthNaming"/> or more says so ("queued main 0.4 others 6.8"), and
    /// the log ends with the mean a frame after the warm-up. A slow frame that waited so is the
    /// machine's, busy with other programs, not the game's.
    /// </param>
    public FrameLog(TextWriter writer, Func<TimeSpan>? processorTime = null, Func<(TimeSpan Thread, TimeSpan Process)?>? threadTime = null, Func<(long Methods, TimeSpan Time)>? compiled = null, Func<long>? faults = null, Func<(TimeSpan FrameThread, TimeSpan Others)?>? queued = null)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _processorTime = processorTime ?? (static () => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime);
        _threadTime = threadTime;
        _threadAtLast = threadTime?.Invoke();
        _compiled = compiled;
        _compiledAtLast = compiled?.Invoke() ?? default;
        _faults = faults;
        _faultsAtLast = faults?.Invoke() ?? 0;
        _queued = queued;
        _queuedAtLast = queued?.Invoke();
        _writer.WriteLine(Header);
        for (var g = 0; g < _collections.Length; g++)
        {
            _collections[g] = GC.CollectionCount(g);
        }
        _pauses = GC.GetTotalPauseDuration();
    }

    /// <summary>A log written to a file (made or emptied).</summary>
    public static FrameLog Open(string path)
    {
        var writer = new StreamWriter(path, append: false);
        var runQueue = new RunQueue();
        // Read first on the frame's thread, which logs every frame.
        return new FrameLog(
            writer,
            threadTime: ThreadClock.Now,
            compiled: static () => (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true)),
            faults: Pitlane.Engine.Raylib.NativeHeap.ThreadFaults,
            queued: runQueue.Waited)
        { _disposeWith = runQueue };
    }

    /// <summary>A millisecond of waiting for a processor in one frame: less is a loaded machine's ordinary hand-over and goes unnamed.</summary>
    public const double QueuedWorthNaming = 1.0;

    /// <summary>A megabyte of fresh pages in one frame: fewer are the ordinary traffic of a frame and go unnamed.</summary>
    public const int FaultsWorthNaming = 256;

    public int Count => _work.Count;

    /// <summary>
    /// Where the frame's time went, in a few words, or none: given, each frame's line carries it
    /// after the processor times (the engine's parts of the frame and what the renderer drew).
    /// </summary>
    public Func<string>? Parts { get; set; }

    /// <param name="events">What else the frame did, in a few words ("" for nothing); collections are added here.</param>
    public void Add(double workMs, double intervalMs, string events = "")
    {
        _work.Add(workMs);
        if (_work.Count == ProcessorFromFrame - 1)
        {
            _processorAtStart = _processorTime();
        }
        var queued = Queued();
        var inv = CultureInfo.InvariantCulture;
        var collected = Collections();
        if (_threadTime?.Invoke() is { } now && _threadAtLast is { } last)
        {
            collected = string.Create(inv, $"main {(now.Thread - last.Thread).TotalMilliseconds:F1} all {(now.Process - last.Process).TotalMilliseconds:F1}") + (collected.Length == 0 ? "" : " " + collected);
            _threadAtLast = now;
        }
        if (Parts?.Invoke() is { Length: > 0 } parts)
        {
            collected = collected.Length == 0 ? parts : collected + " " + parts;
        }
        if (_compiled?.Invoke() is { } compiled && compiled.Methods != _compiledAtLast.Methods)
        {
            var jit = string.Create(inv, $"jit {compiled.Methods - _compiledAtLast.Methods} ({(compiled.Time - _compiledAtLast.Time).TotalMilliseconds:F1} ms)");
            collected = collected.Length == 0 ? jit : collected + " " + jit;
            _compiledAtLast = compiled;
        }
        if (_faults?.Invoke() is { } faults)
        {
            if (faults - _faultsAtLast >= FaultsWorthNaming)
            {
                var pages = string.Create(inv, $"faults {faults - _faultsAtLast}");
                collected = collected.Length == 0 ? pages : collected + " " + pages;
            }
            _faultsAtLast = faults;
        }
        if (queued.Length > 0)
        {
            collected = collected.Length == 0 ? queued : collected + " " + queued;
        }
        var line = string.Create(inv, $"{_work.Count},{workMs:F3},{intervalMs:F3}");
        _writer.WriteLine((collected.Length, events.Length) switch
        {
            (0, 0) => line,
            (0, _) => line + "," + events,
            (_, 0) => line + "," + collected,
            _ => line + "," + collected + " " + events,
        });
    }

    /// <summary>
    /// The frame's waits for a processor ("queued main 0.4 others 6.8") if they add up to
    /// <see cref="QueuedWorthNaming"/>, else ""; from the warm-up's end on, each is also added to the run's total.
    /// </summary>
    private string Queued()
    {
        if (_queued?.Invoke() is not { } now || _queuedAtLast is not { } last)
        {
            return string.Empty;
        }
        _queuedAtLast = now;
        // A thread that ended took its count with it.
        var frameThread = TimeSpan.FromTicks(Math.Max(0, (now.FrameThread - last.FrameThread).Ticks));
        var others = TimeSpan.FromTicks(Math.Max(0, (now.Others - last.Others).Ticks));
        if (_work.Count >= ProcessorFromFrame)
        {
            _queuedAfterWarmUp = (_queuedAfterWarmUp.FrameThread + frameThread, _queuedAfterWarmUp.Others + others);
        }
        return (frameThread + others).TotalMilliseconds >= QueuedWorthNaming
            ? string.Create(CultureInfo.InvariantCulture, $"queued main {frameThread.TotalMilliseconds:F1} others {others.TotalMilliseconds:F1}")
            : string.Empty;
    }

    /// <summary>The collections since the last frame by generation and their pause ("gc0 gc1 pause 2.1 ms"), or "".</summary>
    private string Collections()
    {
        var text = string.Empty;
        // The highest generation collected says it all: it collects the younger ones with it.
        for (var g = _collections.Length - 1; g >= 0; g--)
        {
            var count = GC.CollectionCount(g);
            if (count != _collections[g] && text.Length == 0)
            {
                text = "gc" + g.ToString(CultureInfo.InvariantCulture);
            }
            _collections[g] = count;
        }
        if (text.Length == 0)
        {
            return text;
        }
        var pauses = GC.GetTotalPauseDuration();
        var pause = (pauses - _pauses).TotalMilliseconds;
        _pauses = pauses;
        return string.Create(CultureInfo.InvariantCulture, $"{text} pause {pause:F1} ms");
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
            if (_queuedAtLast is not null)
            {
                _writer.WriteLine(string.Create(inv, $"# queued main {_queuedAfterWarmUp.FrameThread.TotalMilliseconds / frames:F3} others {_queuedAfterWarmUp.Others.TotalMilliseconds / frames:F3} ms per frame, frames {ProcessorFromFrame}-{_work.Count}"));
            }
        }

        _writer.Dispose();
        _disposeWith?.Dispose();
    }
}
