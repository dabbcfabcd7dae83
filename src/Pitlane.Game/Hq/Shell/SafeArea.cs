using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// Fits an element to the screen's safe area, side by side as asked. On the desktop the window is
/// the safe area; <see cref="useFake"/> tries another rectangle (in reference units).
/// </summary>
public sealed class SafeArea : Component
{
    public bool anchorTop;
    public bool anchorBot;
    public bool anchorLeft;
    public bool anchorRight;
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta;
    public bool handleTopNotch = true;
    public bool handleBotNotch;
    public bool handleLeftNotch;
    public bool handleRightNotch;
    public Rect fakeSafeArea = new(0f, 0f, 1126f, 2236f);
    public bool useFake;

    /// <summary>The screen size the anchors are taken against.</summary>
    public Vector2 ScreenSize { get; set; } = new(1126f, 2236f);

    protected override void OnEnable() => ApplySafeArea(useFake ? fakeSafeArea : new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y));

    public void ApplySafeArea(Rect r)
    {
        if (GetComponent<RectTransform>() is not { } panel)
        {
            return;
        }

        var left = handleLeftNotch ? r.X : 0f;
        var bottom = handleBotNotch ? r.Y : 0f;
        var right = handleRightNotch ? r.X + r.Width : ScreenSize.X;
        var top = handleTopNotch ? r.Y + r.Height : ScreenSize.Y;
        var min = panel.AnchorMin;
        var max = panel.AnchorMax;
        (min.X, max.X) = Sides(anchorLeft, anchorRight, left / ScreenSize.X, right / ScreenSize.X, min.X, max.X);
        (min.Y, max.Y) = Sides(anchorBot, anchorTop, bottom / ScreenSize.Y, top / ScreenSize.Y, min.Y, max.Y);
        panel.AnchorMin = min;
        panel.AnchorMax = max;
        panel.AnchoredPosition = anchoredPosition;
        panel.SizeDelta = sizeDelta;
    }

    private static (float Min, float Max) Sides(bool low, bool high, float lowEdge, float highEdge, float min, float max) => (low, high) switch
    {
        (true, true) => (lowEdge, highEdge),
        (true, false) => (lowEdge, lowEdge),
        (false, true) => (highEdge, highEdge),
        _ => (min, max),
    };
}
