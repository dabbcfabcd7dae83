/*
 * Records named time points within a frame and turns on experimental features for alternating
 * blocks of frames, both steered by environment variables. Restart opens a frame: it advances the
 * frame count, empties the marks and records the first one. Mark and Gl then add points, and Take
 * closes the list, returns the intervals as text and empties it. All state is static and
 * unsynchronised, so the calls belong on one thread.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Pitlane.Engine.Raylib;

// TEMPORARY instrumentation
public static class FramePhases
{
    private static readonly long[] s_wall = new long[32];
    private static readonly long[] s_cpu = new long[32];
    private static readonly long[] s_proc = new long[32];
    private static readonly string[] s_names = new string[32];
    private static int s_count;
    public static bool On = Environment.GetEnvironmentVariable("PITLANE_PHASES") == "1";

    /// <summary>
    /// Marks past the 32nd are dropped silently, including Take's own "end".
    /// </summary>
    public static void Mark(string name)
    {
        if (!On || s_count >= 32) return;
        s_wall[s_count] = Stopwatch.GetTimestamp();
        // On Linux clock 3 is the calling thread's CPU time and clock 2 the whole process's.
        clock_gettime(3, out var t);
        s_cpu[s_count] = (t.S * 1_000_000_000L) + t.N;
        clock_gettime(2, out var p);
        s_proc[s_count] = (p.S * 1_000_000_000L) + p.N;
        s_names[s_count] = name;
        s_count++;
    }

    public static string Take()
    {
        if (!On) return string.Empty;
        Mark("end");
        var sb = new StringBuilder("ph");
        // Starts at 1 because each name labels the time leading up to it: "start" at 0 ms and
        // "draw" at 4 ms give "draw 4.00/…", as wall/thread/process milliseconds.
        for (var i = 1; i < s_count; i++)
        {
            var w = (s_wall[i] - s_wall[i - 1]) * 1000.0 / Stopwatch.Frequency;
            var c = (s_cpu[i] - s_cpu[i - 1]) / 1e6;
            var pr = (s_proc[i] - s_proc[i - 1]) / 1e6;
            sb.Append(CultureInfo.InvariantCulture, $" {s_names[i]} {w:F2}/{c:F2}/{pr:F2}");
        }
        s_count = 0;
        return sb.ToString();
    }

    private static readonly bool s_ab = Environment.GetEnvironmentVariable("PITLANE_AB") == "1";
    /// <summary>
    /// Advances even when timing is off; frame 49 is in an A block, 50 to 99 are B, 100 is A again.
    /// </summary>
    private static int s_frames;

    /// <summary>In an A/B run, whether this frame is a B frame.</summary>
    public static bool B => !s_ab || (s_frames / 50) % 2 == 1;

    public static bool AbOn => s_a.Length + s_bf.Length > 0;

    private static readonly string s_a = Environment.GetEnvironmentVariable("PITLANE_A") ?? "";
    private static readonly string s_bf = Environment.GetEnvironmentVariable("PITLANE_B") ?? "";

    /// <summary>Whether an experimental feature is on this frame (A frames: PITLANE_A, B frames: PITLANE_B).</summary>
    public static bool Has(string feature) => ((s_frames / 50) % 2 == 1 ? s_bf : s_a).Contains(feature, StringComparison.Ordinal);

    public static void Restart()
    {
        s_frames++;
        s_count = 0;
        Mark("start");
    }

    private static readonly string s_gl = Environment.GetEnvironmentVariable("PITLANE_GL") ?? "";

    public static void Gl(string point)
    {
        if (s_gl.Contains("finish-" + point, StringComparison.Ordinal))
        {
            // Queued geometry must reach GL first, or the finish would not cover it.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glFinish();
            Mark("F" + point);
        }
        else if (s_gl.Contains("flush-" + point, StringComparison.Ordinal))
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glFlush();
            Mark("f" + point);
        }
    }

    private static readonly int s_chunk = int.TryParse(Environment.GetEnvironmentVariable("PITLANE_CHUNK"), out var c) ? c : 0;
    private static int s_draws;

    public static void Chunk()
    {
        // Short-circuiting counts only calls made while the feature is on, and the count carries
        // over between frames.
        if (s_chunk > 0 && Has("chunk") && ++s_draws % s_chunk == 0)
        {
            glFlush();
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    [DllImport("libGL.so.1")]
    private static extern void glFlush();

    /// <summary>
    /// Field order and widths must match the native 64-bit timespec: seconds, then nanoseconds.
    /// </summary>
    private struct Ts { public long S; public long N; }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Ts time);
}
