using Raylib_cs;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Hands the graphics driver the draws given so far without waiting for them. A software
/// renderer starts its raster threads on the draws only when they are handed over, which happens
/// otherwise at the first call that needs their pixels (the copy into the window).
/// </summary>
internal static unsafe class DriverQueue
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    /// <summary>Hands over what has been drawn so far; nothing where the flush cannot be found.</summary>
    public static void Hand()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_flush != null)
        {
            s_flush();
        }
    }

    // The window's graphics library is loaded by then; its flush acts on the current context.
    private static delegate* unmanaged<void> Find() => (delegate* unmanaged<void>)NativeGl.Find("glFlush");
}
