using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>A table of cases that open a real window: skipped, with the reason, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY unset): window tests run under xvfb-run.";
        }
    }
}
