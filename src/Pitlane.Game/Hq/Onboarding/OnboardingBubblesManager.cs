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

        if (alignment == BubbleAlignment.DEFAULT)
        {
            alignment = DefaultFor(target);
            sliding = false;
        }
        else if (!RoomBeside(target, alignment))
        {
            // Moved above or below an element at the screen's edge, it slides toward the middle to stay whole.
            alignment = DefaultFor(target);
            sliding = true;
        }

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
