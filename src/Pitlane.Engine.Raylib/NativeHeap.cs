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
    private static bool s_keeping;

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
            s_keeping = mallopt(MmapThreshold, MapOwnBytes) == 1 && mallopt(TrimThreshold, KeepFreedBytes) == 1;
            return s_keeping;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return false;
        }
    }

    private const int PageBytes = 4096;

    /// <summary>What one frame writes of a reservation: about 1,000 pages, as much as a frame of the circuit's picture takes anyway.</summary>
    public const int ReserveStepBytes = 4 * 1024 * 1024;

    private static readonly Stack<nint> s_reserved = new();
    private static long s_reserveLeft;

    /// <summary>
    /// Grows the heap by this many bytes over the next frames (<see cref="ReserveStep"/>): blocks
    /// written page by page, then given back together, so their pages stay with the heap for the
    /// frames that need them rather than being faulted in on those. Does nothing unless the heap
    /// keeps freed memory: otherwise the blocks would be handed back at once.
    /// </summary>
    internal static void Reserve(long bytes)
    {
        if (s_keeping && bytes > 0)
        {
            s_reserveLeft = Math.Max(s_reserveLeft, bytes);
        }
    }

    /// <summary>One frame's part of a reservation, on the thread that draws; true while some is left.</summary>
    internal static bool ReserveStep()
    {
        if (s_reserveLeft <= 0)
        {
            return false;
        }
        var size = (int)Math.Min(s_reserveLeft, ReserveStepBytes);
        var block = Marshal.AllocHGlobal(size);
        for (var at = 0; at < size; at += PageBytes)
        {
            Marshal.WriteByte(block, at, 0);
        }
        s_reserved.Push(block);
        s_reserveLeft -= size;
        if (s_reserveLeft > 0)
        {
            return true;
        }
        // The last taken first: the heap's top comes free whole.
        while (s_reserved.TryPop(out var taken))
        {
            Marshal.FreeHGlobal(taken);
        }
        return false;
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
