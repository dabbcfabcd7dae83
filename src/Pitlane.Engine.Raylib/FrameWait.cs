using System.Diagnostics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Waits until a moment of the monotonic clock without keeping a processor busy. The binding's own
/// wait sleeps most of the time and then reads the clock in a loop for the last twentieth of it,
/// which on a 60 fps frame with 8 ms of work is about 0.4 ms a frame of the frame's thread spent
/// reading the clock (a twentieth of its processor time), taken from the software renderer's
/// threads where processors are few. On Linux the system sleeps for the time left on the clock the
/// stopwatch reads (waking within the system's slack of some tens of microseconds); elsewhere the
/// binding's wait is kept.
/// </summary>
internal static class FrameWait
{
    private const int MonotonicClock = 1;
    private const int Interrupted = 4;

    // The stopwatch reads the monotonic clock in nanoseconds there.
    private static bool s_native = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    /// <summary>
    /// When the frame after one that began at <paramref name="frameStart"/> is due (stopwatch
    /// timestamps), a <paramref name="period"/> on: counted from the moment that frame was due
    /// (<paramref name="lastDue"/>) when it began within a millisecond after it, so that waking a
    /// few tens of microseconds late does not add up frame after frame into a lower frame rate;
    /// from the frame's own start when it began later than that (its frame before took longer than
    /// the period) or nothing was due before (0), so a slow frame is not made up for by a burst.
    /// </summary>
    public static long NextDue(long lastDue, long frameStart, long period)
    {
        var slack = frameStart - lastDue;
        return (lastDue != 0 && slack >= 0 && slack < Stopwatch.Frequency / 1000 ? lastDue : frameStart) + period;
    }

    /// <summary>Returns at <paramref name="timestamp"/> (a <see cref="Stopwatch.GetTimestamp"/> value) or at once if it has passed.</summary>
    public static void Until(long timestamp)
    {
        var left = timestamp - Stopwatch.GetTimestamp();
        if (left <= 0)
        {
            return;
        }
        if (s_native)
        {
            try
            {
                // Slept for what is left rather than until the moment itself: a clock moved for
                // testing (a faked time of day moves the monotonic clock the stopwatch reads too)
                // would put an absolute moment hours away from the system's own.
                while (left > 0)
                {
                    var at = new Timespec { Seconds = left / 1_000_000_000, Nanoseconds = left % 1_000_000_000 };
                    var result = clock_nanosleep(MonotonicClock, 0, in at, IntPtr.Zero);
                    if (result != 0 && result != Interrupted)
                    {
                        break;
                    }
                    // Woken by a signal, or for the rounding of the sleep: whatever is still left.
                    left = timestamp - Stopwatch.GetTimestamp();
                }
                if (left <= 0)
                {
                    return;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            s_native = false;
            left = timestamp - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
        }
        RL.WaitTime(left / (double)Stopwatch.Frequency);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int clock_nanosleep(int clock, int flags, in Timespec request, IntPtr remaining);
}
