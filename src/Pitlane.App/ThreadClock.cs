using System.Runtime.InteropServices;

namespace Pitlane.App;

/// <summary>The calling thread's and the process's processor time, where the system tells them (Linux); for the frame log.</summary>
internal static class ThreadClock
{
    private const int ProcessCpuTime = 2;
    private const int ThreadCpuTime = 3;

    private static bool s_missing = !OperatingSystem.IsLinux();

    /// <summary>The calling thread's and the whole process's processor time so far; null where they cannot be read.</summary>
    public static (TimeSpan Thread, TimeSpan Process)? Now()
    {
        if (s_missing)
        {
            return null;
        }
        try
        {
            return clock_gettime(ThreadCpuTime, out var thread) == 0 && clock_gettime(ProcessCpuTime, out var process) == 0 ? (thread.Time, process.Time) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;

        public readonly TimeSpan Time => TimeSpan.FromTicks((Seconds * TimeSpan.TicksPerSecond) + (Nanoseconds / 100));
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
