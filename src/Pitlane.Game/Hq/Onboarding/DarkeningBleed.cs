using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// Carries the onboarding's darkening past the edges of its layout to the window's edges. A
/// window wider or taller than the portrait layout shows the world beside it; darkened only over
/// the layout, that world stayed bright next to a dimmed screen, and taps there reached it.
/// </summary>
public sealed class DarkeningBleed : Component
{
    protected override void LateUpdate()
    {
        if (SceneObject.GetComponent<RectTransform>() is not { } rect || rect.Canvas?.SceneObject.GetComponent<RectTransform>() is not { } root)
        {
            return;
        }

        var scale = rect.Canvas.ScaleFactor;
        var screen = SceneObject.Runtime.ScreenSpace;
        var layout = root.ScreenRect;
        if (scale <= 0f || screen.WindowWidth <= 0 || screen.WindowHeight <= 0)
        {
            return;
        }

        var (min, max) = Bleed(rect.AnchorMin, rect.AnchorMax, layout, new Vector2(screen.WindowWidth, screen.WindowHeight), scale);
        rect.OffsetMin = min;
        rect.OffsetMax = max;
    }

    /// <summary>
    /// The offsets (layout units) that take each edge of a rectangle anchored on an edge of the
    /// layout out to the window's edge on that side; an edge inside the layout stays where it is.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Bleed(Vector2 anchorMin, Vector2 anchorMax, Rect layout, Vector2 window, float scale)
    {
        var left = Math.Max(0f, layout.X) / scale;
        var bottom = Math.Max(0f, layout.Y) / scale;
        var right = Math.Max(0f, window.X - layout.XMax) / scale;
        var top = Math.Max(0f, window.Y - layout.YMax) / scale;
        var min = new Vector2(anchorMin.X <= 0f ? -left : 0f, anchorMin.Y <= 0f ? -bottom : 0f);
        var max = new Vector2(anchorMax.X >= 1f ? right : 0f, anchorMax.Y >= 1f ? top : 0f);
        return (min, max);
    }
}
