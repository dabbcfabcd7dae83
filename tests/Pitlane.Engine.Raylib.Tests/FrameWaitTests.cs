using System.Diagnostics;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The wait that holds the window's frame rate: it returns at its moment, not before, and does not keep a processor busy meanwhile.</summary>
public sealed class FrameWaitTests
{
    [Fact]
    public void Returns_not_before_its_moment_and_sleeps_meanwhile()
    {
        var busyBefore = ThreadProcessorTime();
        var moment = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 5);
        FrameWait.Until(moment);
        var returned = Stopwatch.GetTimestamp();
        var busy = ThreadProcessorTime() - busyBefore;

        Assert.True(returned >= moment, $"returned {(moment - returned) * 1000.0 / Stopwatch.Frequency:F3} ms early");
        // A wait that reads the clock in a loop for its last twentieth would be busy 10 ms of these 200.
        Assert.True(busy < TimeSpan.FromMilliseconds(4), $"busy {busy.TotalMilliseconds:F2} ms of a 200 ms wait");
    }

    [Fact]
    public void A_moment_already_past_returns_at_once()
    {
        var start = Stopwatch.GetTimestamp();
        FrameWait.Until(start - Stopwatch.Frequency);
        Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromMilliseconds(50));
    }

    /// <summary>Times in microseconds; 60 frames a second, the frame before due at 100 ms.</summary>
    [Theory]
    [InlineData(0L, 90_000L, 106_667L)]          // nothing was due before: a period after the frame began
    [InlineData(100_000L, 100_000L, 116_667L)]   // began on time
    [InlineData(100_000L, 100_040L, 116_667L)]   // woke a little late: the lateness is not carried on
    [InlineData(100_000L, 100_999L, 116_667L)]   // within the millisecond
    [InlineData(100_000L, 104_000L, 120_667L)]   // began late after a slow frame: no burst to catch up
    [InlineData(100_000L, 99_500L, 116_167L)]    // began before its moment (a wait cut short): from its start
    public void The_next_frame_is_due_a_period_after_this_one_s_moment_unless_it_began_late(long lastDue, long frameStart, long due)
    {
        static long Ticks(long microseconds) => microseconds * Stopwatch.Frequency / 1_000_000;
        Assert.Equal(Ticks(due), FrameWait.NextDue(Ticks(lastDue), Ticks(frameStart), Ticks(16_667)));
    }

    private static TimeSpan ThreadProcessorTime()
    {
        // This thread's own processor time (the process's would count the test runner's other threads).
        var stat = File.ReadAllText($"/proc/self/task/{Gettid()}/schedstat").Split(' ');
        return TimeSpan.FromTicks(long.Parse(stat[0], System.Globalization.CultureInfo.InvariantCulture) / 100);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    private static extern int Gettid();
}
