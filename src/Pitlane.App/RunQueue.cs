using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Pitlane.App;

/// <summary>
/// How long the frame's thread and the process's other threads but the runtime's own (the
/// graphics driver's raster threads, chiefly) have waited so far for a processor
/// while ready to run, where the system tells it (Linux, /proc/*/task/*/schedstat); for the frame
/// log. A frame that is slow while its threads waited is the machine's (other programs had the
/// processors), not the game's; `nice` does not show it, since the system shares the processors
/// out between sessions first and ranks by nice only within one.
/// </summary>
/// <remarks>
/// The frame's thread is the one that first asks. The other threads are looked for again once in
/// <see cref="RescanEvery"/> readings (the driver starts its threads with the window); a thread
/// that ends takes its count with it, which the frame log's difference clamps at none.
/// </remarks>
internal sealed class RunQueue : IDisposable
{
    public const int RescanEvery = 60;

    private readonly string _tasks;
    private readonly Func<int> _callingThread;
    private readonly byte[] _buffer = new byte[128];
    private readonly Dictionary<int, SafeFileHandle> _others = [];
    private SafeFileHandle? _frameThread;
    private int _frameThreadId;
    private int _readings;
    private bool _missing;

    /// <param name="tasks">The folder of the process's threads; the real one by default.</param>
    /// <param name="callingThread">The system's number for the calling thread; read from /proc/thread-self by default.</param>
    public RunQueue(string tasks = "/proc/self/task", Func<int>? callingThread = null)
    {
        _tasks = tasks;
        _callingThread = callingThread ?? CallingThreadId;
        _missing = !Directory.Exists(tasks);
    }

    /// <summary>The waits so far of the calling (frame's) thread and of the other threads but the runtime's own together; null where they cannot be read.</summary>
    public (TimeSpan FrameThread, TimeSpan Others)? Waited()
    {
        if (_missing)
        {
            return null;
        }
        try
        {
            if (_frameThread is null)
            {
                _frameThreadId = _callingThread();
                _frameThread = File.OpenHandle(Path.Combine(_tasks, _frameThreadId.ToString(CultureInfo.InvariantCulture), "schedstat"));
            }
            if (_readings++ % RescanEvery == 0)
            {
                Rescan();
            }
            var others = 0L;
            foreach (var handle in _others.Values)
            {
                others += WaitNs(handle) ?? 0;
            }
            return WaitNs(_frameThread) is { } own ? (FromNs(own), FromNs(others)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            _missing = true;
            return null;
        }
    }

    /// <summary>The second field of a thread's schedstat: nanoseconds spent ready to run but not running; null for a thread that has ended.</summary>
    private long? WaitNs(SafeFileHandle handle)
    {
        int read;
        try
        {
            read = RandomAccess.Read(handle, _buffer, 0);
        }
        catch (IOException)
        {
            return null;
        }
        return ParseWait(_buffer.AsSpan(0, read));
    }

    /// <summary>The wait field of a schedstat line ("run wait slices"), or null if it has none.</summary>
    public static long? ParseWait(ReadOnlySpan<byte> line)
    {
        var space = line.IndexOf((byte)' ');
        if (space < 0)
        {
            return null;
        }
        var rest = line[(space + 1)..];
        var end = rest.IndexOfAny((byte)' ', (byte)'\n');
        return long.TryParse(end < 0 ? rest : rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var ns) ? ns : null;
    }

    private void Rescan()
    {
        var seen = new HashSet<int>();
        foreach (var folder in Directory.EnumerateDirectories(_tasks))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == _frameThreadId)
            {
                continue;
            }
            seen.Add(id);
            if (_others.ContainsKey(id))
            {
                continue;
            }
            try
            {
                if (!IsRuntimesOwn(File.ReadAllText(Path.Combine(folder, "comm"))))
                {
                    _others[id] = File.OpenHandle(Path.Combine(folder, "schedstat"));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Ended between the listing and the reading.
            }
        }
        foreach (var gone in _others.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            _others[gone].Dispose();
            _others.Remove(gone);
        }
    }

    /// <summary>Whether a thread of this name is one of the runtime's own (its compiler, collector, pool), which it names ".NET ...".</summary>
    public static bool IsRuntimesOwn(string name) => name.StartsWith(".NET", StringComparison.Ordinal);

    private static int CallingThreadId()
    {
        // "/proc/thread-self" links to "PID/task/TID".
        var target = new FileInfo("/proc/thread-self").LinkTarget ?? throw new IOException("No thread-self link.");
        return int.Parse(Path.GetFileName(target), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private static TimeSpan FromNs(long ns) => TimeSpan.FromTicks(ns / 100);

    public void Dispose()
    {
        _frameThread?.Dispose();
        foreach (var handle in _others.Values)
        {
            handle.Dispose();
        }
        _others.Clear();
    }
}
