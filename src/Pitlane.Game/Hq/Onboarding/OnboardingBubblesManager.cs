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

        m_opened = (alignment, target, message, sliding, timePause, offset);
        var wanted = alignment;
        if (alignment == BubbleAlignment.DEFAULT)
        {
            alignment = DefaultFor(target);
            sliding = false;
        }

        alignment = SideFor(target, alignment, message, offset);
        if (wanted != BubbleAlignment.DEFAULT && alignment != wanted)
        {
            // Moved above or below an element at the screen's edge, it slides toward the middle to stay whole.
            sliding = true;
        }

        m_litSeen = LitRects(target).Count;
        Open(alignment, target, message, sliding, timePause, offset);
    }

    private (BubbleAlignment Alignment, RectTransform Target, string Message, bool Sliding, float Pause, int Offset)? m_opened;
    private int m_litSeen;

    /// <summary>The controls the overlay lights; a bubble leaves them clear.</summary>
    public Func<IEnumerable<RectTransform>>? Lit { get; set; }

    private List<Rect> LitRects(RectTransform target) =>
        (Lit?.Invoke() ?? []).Where(l => Objects.IsAlive(l) && !ReferenceEquals(l, target) && l.SceneObject.ActiveInHierarchy).Select(l => l.ScreenRect).ToList();

    /// <summary>
    /// The side the bubble stands on: the one asked for when the bubble fits there whole, on the
    /// screen and off the lit controls, else the first side where it does (<see cref="BubblePlacement"/>).
    /// </summary>
    public BubbleAlignment SideFor(RectTransform target, BubbleAlignment wanted, string message, int offset)
    {
        ArgumentNullException.ThrowIfNull(target);
        var screen = new Vector2(target.SceneObject.Runtime.ScreenSpace.WindowWidth, target.SceneObject.Runtime.ScreenSpace.WindowHeight);
        var measure = m_bubbles.FirstOrDefault(b => b.Alignment == wanted) ?? m_bubbles.FirstOrDefault();
        if (screen.X <= 0f || screen.Y <= 0f || measure?.rt is not { } rect)
        {
            return wanted;
        }

        if (!string.IsNullOrEmpty(message))
        {
            measure.FitHeight(message);
        }

        // Bubbles keep their size on the screen whatever their target's scale: the canvas's scale.
        var pixels = screen.X / OnboardingBubble.ReferenceWidth;
        var targetPixels = OnboardingBubble.PixelsPerUnit(target) is > 0f and var p ? p : pixels;
        var size = rect.Size * pixels;
        return BubblePlacement.Choose(screen, target.ScreenRect, size, wanted,
            side => OnboardingBubble.OffsetFor(side, offset) * targetPixels,
            side => OnboardingBubble.TailLimit(rect, side) * pixels,
            LitRects(target));
    }

    // Lit after the bubble opened (a prompt lights its controls after its text), a control the
    // bubble covers sends it to another side.
    protected override void LateUpdate()
    {
        if (m_opened is not { } o || Shown is not { } shown || !Objects.IsAlive(o.Target) || ReferenceEquals(shown, m_defaultBubble))
        {
            return;
        }

        var lit = LitRects(o.Target).Count;
        if (lit == m_litSeen)
        {
            return;
        }

        m_litSeen = lit;
        var side = SideFor(o.Target, o.Alignment == BubbleAlignment.DEFAULT ? DefaultFor(o.Target) : o.Alignment, o.Message, o.Offset);
        if (side != shown.Alignment)
        {
            OpenBubble(o.Alignment, o.Target, o.Message, o.Sliding, o.Pause, o.Offset);
        }
    }

    private void Open(BubbleAlignment alignment, RectTransform target, string message, bool sliding, float timePause, int offset)
    {
        foreach (var bubble in m_bubbles)
        {
            if (bubble.Alignment != alignment)
            {
                continue;
            }

            bubble.SceneObject.SetActive(true);
            bubble.PointTowards(target, sliding, offset);
            if (!string.IsNullOrEmpty(message))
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
