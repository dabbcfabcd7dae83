using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// The overlay's speech bubbles: one per alignment and a default one that points at nothing.
/// One bubble shows at a time; opening one resets the others.
/// </summary>
public sealed class OnboardingBubblesManager : Component
{
    public OnboardingBubble[] m_bubbles = [];
    public OnboardingBubble? m_defaultBubble;

    /// <summary>The bubble showing now, if any.</summary>
    public OnboardingBubble? Shown =>
        m_defaultBubble is { } d && d.SceneObject.ActiveSelf ? d : m_bubbles.FirstOrDefault(b => b.SceneObject.ActiveSelf);

    public void ResetBubbles()
    {
        m_opened = null;
        m_defaultBubble?.SceneObject.SetActive(false);
        foreach (var bubble in m_bubbles)
        {
            if (Objects.IsAlive(bubble))
            {
                bubble.Transform.SetParent(Transform, worldPositionStays: false);
                bubble.SceneObject.SetActive(false);
            }
        }
    }

    public void OpenBubble(BubbleAlignment alignment, RectTransform? target, string message, bool sliding, float timePause, int offset)
    {
        ResetBubbles();
        if (target is null)
        {
            if (m_defaultBubble is { } fallback)
            {
                fallback.SceneObject.SetActive(true);
                fallback.SetText(message, timePause);
            }

            return;
        }

        var opened = new Opened(alignment, target, message, sliding, timePause, offset);
        Show(opened, SideFor(target, Wanted(opened), message, offset), written: false);
    }

    private sealed record Opened(BubbleAlignment Alignment, RectTransform Target, string Message, bool Sliding, float Pause, int Offset);

    private Opened? m_opened;
    private Rect m_targetSeen;
    private float m_still;
    private Vector2 m_size;

    /// <summary>How long a target must stand still (a camera settled) before its bubble goes back to the side asked for.</summary>
    public const float SettleTime = 0.25f;

    /// <summary>How far (in pixels) a target may move in a frame and still count as standing still.</summary>
    public const float StillPixels = 1f;

    /// <summary>A side is left for another only when the other stands this much better (<see cref="BubblePlacement.Score"/>), so a moving target does not make it flicker.</summary>
    public const float SwitchGain = 0.05f;

    /// <summary>The controls the overlay lights; a bubble leaves them clear.</summary>
    public Func<IEnumerable<RectTransform>>? Lit { get; set; }

    /// <summary>
    /// Parts of the screen (window pixels) the bubble of a target leaves clear besides the lit
    /// controls: the headquarters' bars and open panel when the target is not in them, the
    /// building a billboard names.
    /// </summary>
    public Func<RectTransform, IEnumerable<Rect>>? KeepClear { get; set; }

    private static BubbleAlignment Wanted(Opened o) => o.Alignment == BubbleAlignment.DEFAULT ? DefaultFor(o.Target) : o.Alignment;

    private List<Rect> Avoided(RectTransform target, Rect area) => [.. Avoided(target).Select(r => OnboardingBubble.Within(area, r))];

    private List<Rect> Avoided(RectTransform target)
    {
        var lit = (Lit?.Invoke() ?? []).Where(l => Objects.IsAlive(l) && !ReferenceEquals(l, target) && l.SceneObject.ActiveInHierarchy).Select(l => l.ScreenRect);
        return lit.Concat(KeepClear?.Invoke(target) ?? []).ToList();
    }

    /// <summary>
    /// The side the bubble stands on: the one asked for when the bubble fits there whole, on the
    /// screen and off the lit controls, else the first side where it does (<see cref="BubblePlacement"/>).
    /// </summary>
    public BubbleAlignment SideFor(RectTransform target, BubbleAlignment wanted, string message, int offset)
    {
        ArgumentNullException.ThrowIfNull(target);
        var measure = m_bubbles.FirstOrDefault(b => b.Alignment == wanted) ?? m_bubbles.FirstOrDefault();
        if (measure?.rt is { } rect && !string.IsNullOrEmpty(message))
        {
            measure.FitHeight(message);
            m_size = rect.Size;
        }

        return Placement(target, offset) is { } p
            ? BubblePlacement.Choose(p.Screen, OnboardingBubble.Within(p.Area, target.ScreenRect), p.Size, wanted, p.OffsetFor, p.LimitFor, Avoided(target, p.Area))
            : wanted;
    }

    private (Rect Area, Vector2 Screen, Vector2 Size, Func<BubbleAlignment, Vector2> OffsetFor, Func<BubbleAlignment, float> LimitFor)? Placement(RectTransform target, int offset)
    {
        var area = OnboardingBubble.Area(target, target.SceneObject.Runtime.ScreenSpace, target);
        var screen = area.Size;
        var measure = m_bubbles.FirstOrDefault();
        if (screen.X <= 0f || screen.Y <= 0f || measure?.rt is not { } rect)
        {
            return null;
        }

        // Bubbles keep their size on the screen whatever their target's scale: the canvas's scale.
        var pixels = OnboardingBubble.CanvasScale(rect, target.SceneObject.Runtime.ScreenSpace);
        var targetPixels = OnboardingBubble.PixelsPerUnit(target) is > 0f and var p ? p : pixels;
        var units = m_size == Vector2.Zero ? rect.Size : m_size;
        return (area, screen, units * pixels, side => OnboardingBubble.OffsetFor(side, offset) * targetPixels, side => OnboardingBubble.TailLimit(units, side) * pixels);
    }

    // How well the bubble stands on a side, now.
    private float Score(Opened o, BubbleAlignment side, IReadOnlyList<Rect> avoided) =>
        Placement(o.Target, o.Offset) is { } p
            ? BubblePlacement.Score(p.Screen, OnboardingBubble.Within(p.Area, o.Target.ScreenRect), p.Size, side, p.OffsetFor(side), p.LimitFor(side), [.. avoided.Select(r => OnboardingBubble.Within(p.Area, r))])
            : BubblePlacement.WholeAndClear;

    // The target moves with the camera, and controls are lit or panels opened after the bubble
    // showed: a bubble that no longer stands clear goes to the side that does, and once its target
    // has settled it goes back to the side asked for when that side is clear again.
    protected override void LateUpdate()
    {
        if (m_opened is not { } o || Shown is not { } shown || !Objects.IsAlive(o.Target) || ReferenceEquals(shown, m_defaultBubble))
        {
            return;
        }

        var rect = o.Target.ScreenRect;
        var moved = Math.Abs(rect.X - m_targetSeen.X) > StillPixels || Math.Abs(rect.Y - m_targetSeen.Y) > StillPixels
            || Math.Abs(rect.Width - m_targetSeen.Width) > StillPixels || Math.Abs(rect.Height - m_targetSeen.Height) > StillPixels;
        m_targetSeen = rect;
        var wasSettled = m_still >= SettleTime;
        m_still = moved ? 0f : m_still + Time.UnscaledDeltaTime;
        var settledNow = !wasSettled && m_still >= SettleTime;

        var avoided = Avoided(o.Target);
        var current = Score(o, shown.Alignment, avoided);
        var clear = current >= BubblePlacement.WholeAndClear;
        if (clear && !(settledNow && shown.Alignment != Wanted(o)))
        {
            return;
        }

        var side = SideFor(o.Target, Wanted(o), o.Message, o.Offset);
        if (side != shown.Alignment && (clear ? Score(o, side, avoided) >= BubblePlacement.WholeAndClear : Score(o, side, avoided) > current + SwitchGain))
        {
            Show(o, side, written: !shown.IsWriting);
        }
    }

    private void Show(Opened o, BubbleAlignment side, bool written)
    {
        ResetBubbles();
        var sliding = o.Sliding;
        if (o.Alignment == BubbleAlignment.DEFAULT)
        {
            sliding = false;
        }
        else if (side != o.Alignment)
        {
            // Moved above or below an element at the screen's edge, it slides toward the middle to stay whole.
            sliding = true;
        }

        m_opened = o;
        m_targetSeen = o.Target.ScreenRect;
        m_still = 0f;
        Open(side, o.Target, o.Message, sliding, o.Pause, o.Offset, written);
    }

    private void Open(BubbleAlignment alignment, RectTransform target, string message, bool sliding, float timePause, int offset, bool written)
    {
        foreach (var bubble in m_bubbles)
        {
            if (bubble.Alignment != alignment)
            {
                continue;
            }

            bubble.SceneObject.SetActive(true);
            bubble.KeepClear = () => Avoided(target);
            bubble.PointTowards(target, sliding, offset);
            if (written)
            {
                bubble.ShowText(message);
            }
            else if (!string.IsNullOrEmpty(message))
            {
                bubble.SetText(message, timePause);
            }

            var scale = target.Transform.LossyScale;
            bubble.Transform.LocalScale = ScaleMath.InverseFlat(scale);
        }
    }

    /// <summary>The share of the screen's width a bubble beside its target needs on that side.</summary>
    public const float SideRoom = 0.4f;

    /// <summary>The share of the screen's height a bubble above or below its target needs there.</summary>
    public const float VerticalRoom = 0.12f;

    /// <summary>
    /// Whether a bubble on that side of the target fits on the screen: one to the left of an
    /// element at the screen's left edge, or below one at its bottom, would be cut off and unread,
    /// so it is spoken of from the side with room (above or below) instead.
    /// </summary>
    public static bool RoomBeside(RectTransform target, BubbleAlignment alignment)
    {
        ArgumentNullException.ThrowIfNull(target);
        var screen = target.SceneObject.Runtime.ScreenSpace;
        var rect = target.ScreenRect;
        if (screen.WindowWidth <= 0 || screen.WindowHeight <= 0)
        {
            return true;
        }

        // Screen rectangles run from the bottom left corner.
        return alignment switch
        {
            BubbleAlignment.LEFT => rect.X >= screen.WindowWidth * SideRoom,
            BubbleAlignment.RIGHT => screen.WindowWidth - (rect.X + rect.Width) >= screen.WindowWidth * SideRoom,
            BubbleAlignment.BOT => rect.Y >= screen.WindowHeight * VerticalRoom,
            BubbleAlignment.TOP => screen.WindowHeight - (rect.Y + rect.Height) >= screen.WindowHeight * VerticalRoom,
            _ => true,
        };
    }

    /// <summary>A target in the upper half of the screen is spoken of from below, any other from above.</summary>
    public static BubbleAlignment DefaultFor(RectTransform target)
    {
        var y = Shell.UiPlace.ScreenPosition(target).Y;
        var height = target.SceneObject.Runtime.ScreenSpace.WindowHeight;
        return y > height * 0.5f ? BubbleAlignment.BOT : BubbleAlignment.TOP;
    }

    public void OpenDefaultBubble(string message, float height, float timePause)
    {
        ResetBubbles();
        if (m_defaultBubble is not { } bubble)
        {
            return;
        }

        bubble.SceneObject.SetActive(true);
        bubble.SetText(message, timePause);
        if (bubble.rt is { } rect)
        {
            rect.AnchorMin = new Vector2(0.5f, height);
            rect.AnchorMax = new Vector2(0.5f, height);
            rect.AnchoredPosition = Vector2.Zero;
        }
    }
}
