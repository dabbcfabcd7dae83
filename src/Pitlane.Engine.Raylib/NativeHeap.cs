using System.Runtime.InteropServices;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// How the C heap hands memory back to the system while the window runs. The software renderer
/// takes several megabytes a frame from the C heap for the vertices and bins of its draws and
/// gives them back at the frame's end. With the C library's starting thresholds a heap whose top
/// is freed is shrunk back to the system at once, so the next frame touches fresh pages again:
/// at the start of a race (every car's smoke and marks) that was 2,000-3,000 page faults a frame
/// on the frame's thread, 5-6 ms of it, for 12 to 50 frames, until the library's sliding
/// thresholds happened to rise (it raises them only when a large block it mapped on its own is
/// freed). The window sets them where that sliding would end, from its first frame. Also reads
/// how many fresh pages a thread has taken, for the frame log.
/// </summary>
public static class NativeHeap
{
    /// <summary>Free memory at a heap's top kept for the next frame rather than handed back (the library's own ceiling for its sliding threshold on 64-bit).</summary>
    public const int KeepFreedBytes = 64 * 1024 * 1024;

    /// <summary>Blocks from this size up are mapped on their own (the library's own ceiling); smaller ones come from the heap, so they reuse its pages.</summary>
    public const int MapOwnBytes = 32 * 1024 * 1024;

    // The C library's names for the two settings (malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    private static bool s_missing = !OperatingSystem.IsLinux();

    /// <summary>Keeps freed heap memory for reuse; false where the C library has no such setting (not Linux, or not the GNU library).</summary>
    internal static bool KeepFreedMemory()
    {
        if (s_missing)
        {
            return false;
        }
        try
        {
            // Both: setting either one stops the library's sliding of both, and the other stays at its start.
            return mallopt(MmapThreshold, MapOwnBytes) == 1 && mallopt(TrimThreshold, KeepFreedBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return false;
        }
    }

    private const int ThreadUsage = 1;

    /// <summary>The calling thread's minor page faults so far (fresh pages the system handed it); 0 where they cannot be read.</summary>
    public static long ThreadFaults()
    {
        if (s_missing)
        {
            return 0;
        }
        try
        {
            return getrusage(ThreadUsage, out var usage) == 0 ? usage.MinorFaults : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return 0;
        }
    }

    /// <summary>The system's account of a thread's use (struct rusage on 64-bit Linux), read for its page faults.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int getrusage(int who, out Usage usage);

    [DllImport("libc", EntryPoint = "mallopt")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int mallopt(int parameter, int value);
}
