using System.Diagnostics;
using System.Globalization;

namespace Pitlane.Engine.Rendering.Gallery;

/// <summary>
/// Measures whole frames (update to update, uncapped) and the bytes the frame thread allocates per
/// frame, after a warm-up; logs the mean, median, 99th percentile and the share over a 60 Hz frame
/// when the game quits, or every <see cref="ReportEvery"/> frames.
/// </summary>
public sealed class FrameTimeProbe : Component
{
    /// <summary>A frame at 60 Hz, in milliseconds.</summary>
    public const double Budget = 1000.0 / 60.0;

    private readonly float[] _times = new float[36000];
    private readonly Stopwatch _watch = new();
    private int _count;
    private int _seen;
    private long _bytesAtStart;
    private TimeSpan _cpuAtStart;

    public string Label { get; set; } = "Frames";

    public int WarmUpFrames { get; set; } = 60;

    public int ReportEvery { get; set; }

    public int Count => _count;

    protected internal override void Update()
    {
        _seen++;
        if (_seen == WarmUpFrames)
        {
            // Taken before the bytes: reading the processor time makes a process object.
            _cpuAtStart = ProcessorTime();
            // The report's sorting and formatting compile on first use, which made the frame of
            // the first report several milliseconds longer than the frames it reports on; here
            // that falls in the warm-up, which is not measured.
            _ = Describe(new float[64], 1, 0, 0);
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _watch.Restart();
            return;
        }
        if (_seen < WarmUpFrames)
        {
            return;
        }
        if (_count < _times.Length)
        {
            _times[_count++] = (float)_watch.Elapsed.TotalMilliseconds;
        }
        _watch.Restart();
        if (ReportEvery > 0 && _count % ReportEvery == 0)
        {
            Log.Info(Summary());
        }
    }

    protected internal override void OnApplicationQuit() => Log.Info(Summary());

    /// <summary>The figures so far as one line.</summary>
    public string Summary()
    {
        if (_count == 0)
        {
            return $"{Label}: no frames measured yet.";
        }
        var frames = (double)Math.Max(1, _seen - WarmUpFrames);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart) / frames;
        // All the process's threads, the software renderer's raster threads among them: steadier
        // than the wall clock on a shared machine, and what a frame costs the processor.
        var cpu = (ProcessorTime() - _cpuAtStart).TotalMilliseconds / frames;
        return Describe(_times[.._count], frames, bytes, cpu);
    }

    private string Describe(float[] sorted, double frames, double bytes, double cpu)
    {
        var count = sorted.Length;
        Array.Sort(sorted);
        var mean = sorted.Average();
        var p50 = sorted[(int)(0.50 * (count - 1))];
        var p99 = sorted[(int)(0.99 * (count - 1))];
        var over = sorted.Count(t => t > Budget) * 100.0 / count;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Label}: {count} frames, mean {mean:0.00} ms, p50 {p50:0.00} ms, p99 {p99:0.00} ms, over 16.7 ms {over:0.0} %, {bytes:0} bytes per frame, {cpu:0.0} ms processor time per frame");
    }

    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }
}
