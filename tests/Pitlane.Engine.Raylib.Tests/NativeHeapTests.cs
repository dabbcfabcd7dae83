using System.Runtime.InteropServices;
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class NativeHeapTests
{
    private const int BlockBytes = 64 * 1024;
    private const int FrameBytes = 8 * 1024 * 1024;
    private const int PageBytes = 4096;

    /// <summary>
    /// The software renderer's frame: megabytes of small blocks taken from the C heap, written and
    /// given back. Once the heap keeps what is freed, the frames after the first write into pages
    /// the process already has; with the library's starting thresholds every frame faulted all
    /// its pages in afresh.
    /// </summary>
    [Fact]
    public void Memory_freed_at_a_frame_s_end_is_reused_without_page_faults()
    {
        if (!NativeHeap.KeepFreedMemory())
        {
            // No such setting in this C library: nothing to hold it to. The GNU one has it.
            Assert.False(IsGnuLibrary(), "the GNU C library refused the heap's thresholds");
            return;
        }

        const int frames = 5;
        var (faults, counted) = (0L, 0L);
        // A thread of its own: its faults are counted alone, on a heap of its own.
        var thread = new Thread(() => (faults, counted) = (FaultsOverFrames(frames), FaultsInFreshBlock()));
        thread.Start();
        thread.Join();

        var pages = frames * (FrameBytes / PageBytes);
        // A block too large for the heap is mapped fresh: its pages are counted, so the count is read.
        Assert.True(counted >= FreshBytes / PageBytes / 2, $"{counted} page faults writing {FreshBytes / PageBytes} fresh pages");
        Assert.True(faults < pages / 20, $"{faults} page faults over {frames} frames of {pages / frames} pages each");
    }

    private static bool IsGnuLibrary() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var library) && NativeLibrary.TryGetExport(library, "gnu_get_libc_version", out _);

    private const int FreshBytes = 2 * NativeHeap.MapOwnBytes;

    private static long FaultsInFreshBlock()
    {
        var before = NativeHeap.ThreadFaults();
        var block = Marshal.AllocHGlobal(FreshBytes);
        for (var at = 0; at < FreshBytes; at += PageBytes)
        {
            Marshal.WriteByte(block, at, 1);
        }
        var faults = NativeHeap.ThreadFaults() - before;
        Marshal.FreeHGlobal(block);
        return faults;
    }

    /// <summary>The calling thread's minor page faults over the frames after a first one.</summary>
    private static long FaultsOverFrames(int frames)
    {
        var blocks = new nint[FrameBytes / BlockBytes];
        long before = 0;
        for (var frame = 0; frame <= frames; frame++)
        {
            if (frame == 1)
            {
                before = NativeHeap.ThreadFaults();
            }
            for (var i = 0; i < blocks.Length; i++)
            {
                blocks[i] = Marshal.AllocHGlobal(BlockBytes);
                for (var at = 0; at < BlockBytes; at += PageBytes)
                {
                    Marshal.WriteByte(blocks[i], at, (byte)frame);
                }
            }
            // Freed last first, as a frame's scratch is: the heap's top comes free whole.
            for (var i = blocks.Length - 1; i >= 0; i--)
            {
                Marshal.FreeHGlobal(blocks[i]);
            }
        }
        return NativeHeap.ThreadFaults() - before;
    }
}
