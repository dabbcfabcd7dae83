using System.Numerics;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>Where interface elements sit in the window, the one frame that elements of different canvases share.</summary>
public static class UiPlace
{
    /// <summary>The element's pivot in window pixels (y up).</summary>
    public static Vector2 ScreenPosition(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var point = rect.CanvasPosition;
        return rect.Canvas is { } canvas ? canvas.CanvasToScreen(point) : point;
    }
}
