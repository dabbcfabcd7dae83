using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no display (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY unset): window tests run under xvfb-run.";
        }
    }
}
