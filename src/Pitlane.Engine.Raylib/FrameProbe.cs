using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// A short frame-time probe of the window: plain frames drawn into the renderer's picture at a
/// given supersampling (a clear, a few blended layers over the whole picture, the filtered copy
/// into the window), as fast as the machine allows. On a machine that draws in software the cost
/// of a frame is mostly its pixels, which this measures. Leaves the renderer at the factor it found
/// and the frame rate uncapped.
/// </summary>
public static class FrameProbe
{
    /// <summary>The median time of a probe frame in milliseconds, after a few frames to warm up.</summary>
    public static double MedianFrameMs(RaylibRenderDevice renderer, int supersampling, int frames = 24, int warmUp = 4)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var target = renderer.Target;
        var previous = target.RequestedSupersampling;
        target.RequestedSupersampling = supersampling;
        RL.SetTargetFPS(0);
        var times = new double[Math.Max(frames, 1)];
        try
        {
            for (var f = -warmUp; f < times.Length; f++)
            {
                var start = Stopwatch.GetTimestamp();
                DrawFrame(target, f);
                if (f >= 0)
                {
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }
        }
        finally
        {
            target.RequestedSupersampling = previous;
        }

        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static void DrawFrame(FrameTarget target, int frame)
    {
        target.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        var width = target.Width * target.Supersampling;
        var height = target.Height * target.Supersampling;
        RL.BeginTextureMode(target.Target);
        RL.ClearBackground(new Raylib_cs.Color(60, 110, 60, 255));
        // Ground, road and interface: three translucent layers over the whole picture.
        for (var layer = 0; layer < 3; layer++)
        {
            var shade = (byte)(80 + (layer * 50) + (frame & 15));
            RL.DrawRectangleGradientV(0, 0, width, height, new Raylib_cs.Color(shade, shade, shade, (byte)160), new Raylib_cs.Color((byte)40, shade, (byte)90, (byte)200));
        }

        RL.EndTextureMode();
        RL.BeginDrawing();
        target.Present();
        RL.EndDrawing();
    }
}
