using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// One speech bubble of the onboarding: it attaches itself to its target, keeps its size on
/// screen, slides sideways to stay on screen while its tail keeps pointing at the target, and
/// writes its message letter by letter in real time (unaffected by the game's time scale).
/// </summary>
public sealed class OnboardingBubble : Component
{
    /// <summary>How far the tail reaches out of the bubble toward its target.</summary>
    public const float TailReach = 20f;

    /// <summary>A sliding bubble keeps this much of itself on each side of its tail.</summary>
    public const float SlideMargin = 75f;

    /// <summary>The wait before the first letter.</summary>
    public const float StartDelay = 0.65f;

    public BubbleAlignment m_alignment;
    public Label? m_bubbleText;
    public RectTransform? m_tail;
    public bool mustPoint;
    public bool sliding;
    public int offset;
    public RectTransform? pointTarget;

    /// <summary>Parts of the screen (window pixels) the bubble moves off along its side when its tail's reach allows.</summary>
    public Func<IReadOnlyList<Rect>>? KeepClear { get; set; }
    public RectTransform? rt;
    public float halfScreenWidth;
    public float screenRatio;

    private Routine? m_writing;

    public BubbleAlignment Alignment => m_alignment;

    /// <summary>Whether the message is still being written.</summary>
    public bool IsWriting => m_writing is { IsRunning: true };

    protected override void Awake() => rt ??= SceneObject.GetComponent<RectTransform>();

    protected override void Start() => TakeScreen();

    // Read again at each placement: the window may have been resized since the bubble opened.
    private void TakeScreen()
    {
        var screen = SceneObject.Runtime.ScreenSpace;
        halfScreenWidth = Math.Max(1, screen.WindowWidth) * 0.5f;
        screenRatio = 1f / CanvasScale(rt ?? SceneObject.GetComponent<RectTransform>(), screen);
    }

    /// <summary>
    /// Window pixels per layout unit of the canvas an element is drawn on. A window wider than
    /// the portrait layout shows that layout at its height, so the window's width alone would
    /// give bubbles the wrong size and slide.
    /// </summary>
    public static float CanvasScale(RectTransform? element, ScreenSpace screen) =>
        element?.Canvas is { } canvas && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : screen.Scale;

    /// <summary>
    /// Where a bubble by that element may stand (window pixels): the part of the window its
    /// canvas's layout covers. A window wider than the portrait layout shows the world beside it,
    /// not under the darkening; a bubble there would float away from the interface it speaks of.
    /// A target that itself stands over that world (a building's billboard beside the layout) is
    /// spoken of from the whole window: kept to the layout, the bubble could not reach it and
    /// covered the billboard's name instead.
    /// </summary>
    public static Rect Area(RectTransform? element, ScreenSpace screen, RectTransform? target = null)
    {
        var window = new Rect(0f, 0f, Math.Max(0, screen.WindowWidth), Math.Max(0, screen.WindowHeight));
        if (element?.Canvas?.SceneObject.GetComponent<RectTransform>() is not { } root)
        {
            return window;
        }

        var layout = root.ScreenRect;
        var min = System.Numerics.Vector2.Max(layout.Min, window.Min);
        var max = System.Numerics.Vector2.Min(layout.Max, window.Max);
        if (max.X - min.X < 1f || max.Y - min.Y < 1f)
        {
            return window;
        }

        var area = Rect.FromMinMax(min, max);
        return target is null || area.Contains(target.ScreenRect.Center) ? area : window;
    }

    /// <summary>A window rectangle measured from the corner of <paramref name="area"/>, as the placement reads it.</summary>
    public static Rect Within(Rect area, Rect rect) => new(rect.X - area.X, rect.Y - area.Y, rect.Width, rect.Height);

    /// <summary>Writes <paramref name="message"/> with <paramref name="timePause"/> seconds between characters.</summary>
    public void SetText(string message, float timePause)
    {
        StopRoutine(m_writing);
        FitHeight(message);
        m_writing = StartRoutine(WriteText(message, timePause));
        if (rt is { } rect)
        {
            LayoutRebuilder.Rebuild(rect);
        }
    }

    /// <summary>Shows the whole message at once: a bubble moved to another side keeps what it had written.</summary>
    public void ShowText(string message)
    {
        StopRoutine(m_writing);
        m_writing = null;
        FitHeight(message);
        if (m_bubbleText is { } text)
        {
            text.Text = message;
        }

        if (rt is { } rect)
        {
            LayoutRebuilder.Rebuild(rect);
        }
    }

    /// <summary>Inner margin between the bubble's edge and its text.</summary>
    public const float Padding = 28f;

    public const float MinHeight = 120f;

    /// <summary>Sizes the bubble for the whole message at once, so it never grows while it writes.</summary>
    public void FitHeight(string message)
    {
        if (m_bubbleText is not { } text || rt is not { } rect)
        {
            return;
        }

        var saved = text.Text;
        text.Text = message;
        var height = Math.Max(MinHeight, text.PreferredHeightAt(rect.Size.X - (2f * Padding)) + (2f * Padding));
        text.Text = saved;
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }

    public void PointTowards(RectTransform target, bool sliding, int offset)
    {
        pointTarget = target;
        this.sliding = sliding;
        this.offset = offset;
        mustPoint = true;
        TakeScreen();
        Follow();
    }

    /// <summary>
    /// The bubble's place against its target for an alignment: its body a tail's reach off the
    /// target, so the tail's tip meets the target and the body covers nothing of it; the prompt's
    /// offset then moves it up (positive) or down along the vertical, and sideways beside.
    /// </summary>
    public static Vector2 OffsetFor(BubbleAlignment alignment, int offset) => alignment switch
    {
        BubbleAlignment.TOP => new Vector2(0f, TailReach + offset),
        BubbleAlignment.BOT => new Vector2(0f, -TailReach + offset),
        BubbleAlignment.LEFT => new Vector2(-TailReach + offset, 0f),
        BubbleAlignment.RIGHT => new Vector2(TailReach + offset, 0f),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// How far a sliding bubble moves sideways toward the screen's middle, in reference units:
    /// at most half its width less the margin either way, so its tail stays under it.
    /// </summary>
    public static float SlideFor(float screenRatio, float halfScreenWidth, float bubbleScreenX, float bubbleWidth)
    {
        var limit = Math.Max(0f, (bubbleWidth * 0.5f) - SlideMargin);
        return Math.Clamp(screenRatio * (halfScreenWidth - bubbleScreenX), -limit, limit);
    }

    protected override void LateUpdate()
    {
        if (mustPoint)
        {
            Follow();
        }
    }

    private void Follow()
    {
        if (pointTarget is not { } target || !Objects.IsAlive(target) || rt is not { } rect)
        {
            return;
        }

        if (!ReferenceEquals(Transform.Parent, target.Transform))
        {
            Transform.SetParent(target.Transform, worldPositionStays: false);
            Anchor(rect, m_alignment);
        }

        TakeScreen();
        var place = OffsetFor(m_alignment, offset);
        rect.AnchoredPosition = place;
        var scale = target.Transform.LocalScale;
        Transform.LocalScale = ScaleMath.InverseFlat(scale);
        if (m_tail is not { } tail)
        {
            return;
        }

        var tailY = m_alignment switch
        {
            BubbleAlignment.TOP => -TailReach,
            BubbleAlignment.BOT => TailReach,
            _ => 0f,
        };
        var alongX = BubblePlacement.SlidesAlongX(m_alignment);
        var slide = 0f;
        if (sliding && alongX)
        {
            // The place before sliding: the bubble's own x on screen decides how far it moves.
            slide = SlideFor(screenRatio, halfScreenWidth, Hq.Shell.UiPlace.ScreenPosition(rect).X, rect.Size.X);
            rect.AnchoredPosition = new Vector2(place.X + slide, place.Y);
        }

        // Whatever the slide, the bubble then moves as little as it must to stand whole on the screen.
        var parentPixels = PixelsPerUnit(target);
        var ownPixels = PixelsPerUnit(rect);
        var area = Area(rect, SceneObject.Runtime.ScreenSpace, target);
        var extra = area.Width > 0f && area.Height > 0f && parentPixels > 0f
            ? BubblePlacement.ShiftClear(area.Size, Within(area, rect.ScreenRect), m_alignment, TailLimit(rect, m_alignment) * ownPixels - Math.Abs(slide * parentPixels),
                [.. (KeepClear?.Invoke() ?? []).Select(r => Within(area, r))]) / parentPixels
            : 0f;
        var along = slide + extra;
        rect.AnchoredPosition = alongX ? new Vector2(place.X + along, place.Y) : new Vector2(place.X, place.Y + along);
        var tailShift = ownPixels > 0f ? -along * parentPixels / ownPixels : -along;
        tail.AnchoredPosition = alongX ? new Vector2(tailShift, tailY) : new Vector2(0f, tailShift);
    }

    /// <summary>How far (in the bubble's own units) it may move along its side with its tail still on it.</summary>
    public static float TailLimit(RectTransform bubble, BubbleAlignment alignment)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        return TailLimit(bubble.Size, alignment);
    }

    /// <summary>The same for a bubble of that size.</summary>
    public static float TailLimit(Vector2 size, BubbleAlignment alignment) =>
        BubblePlacement.SlidesAlongX(alignment) ? Math.Max(0f, (size.X * 0.5f) - SlideMargin) : Math.Max(0f, (size.Y * 0.5f) - TailSideMargin);

    /// <summary>A bubble beside its target keeps this much of itself above and below its tail.</summary>
    public const float TailSideMargin = 40f;

    /// <summary>Screen pixels per unit of the element's own layout (0 for an element of no size).</summary>
    public static float PixelsPerUnit(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var width = element.Size.X;
        return width > 0f ? element.ScreenRect.Width / width : 0f;
    }

    /// <summary>A bubble under its target stands beside the side its alignment names, its tail toward the target.</summary>
    public static void Anchor(RectTransform rect, BubbleAlignment alignment)
    {
        var (anchor, pivot) = alignment switch
        {
            BubbleAlignment.TOP => (new Vector2(0.5f, 1f), new Vector2(0.5f, 0f)),
            BubbleAlignment.BOT => (new Vector2(0.5f, 0f), new Vector2(0.5f, 1f)),
            BubbleAlignment.LEFT => (new Vector2(0f, 0.5f), new Vector2(1f, 0.5f)),
            BubbleAlignment.RIGHT => (new Vector2(1f, 0.5f), new Vector2(0f, 0.5f)),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        };
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
    }

    protected override void OnDisable()
    {
        mustPoint = false;
        m_writing = null;
    }

    private IEnumerator WriteText(string message, float timePause)
    {
        if (m_bubbleText is not { } text)
        {
            yield break;
        }

        var prepared = TypewriterText.Prepare(message);
        text.Text = TypewriterText.TransparencyMarker + prepared;
        yield return new WaitForSecondsRealtime(StartDelay);
        // Each step is due one pause after the one before, on real time: a frame longer than a
        // pause writes every step that fell due in it, so the writing keeps its pace on any device.
        var start = Time.RealtimeSinceStartupAsDouble;
        var due = 0.0;
        string? pending = null;
        foreach (var shown in TypewriterText.Reveal(prepared))
        {
            due += Math.Max(0f, timePause);
            while (Time.RealtimeSinceStartupAsDouble - start < due)
            {
                if (pending is not null)
                {
                    text.Text = pending;
                    pending = null;
                }

                yield return null;
            }

            pending = shown;
        }

        if (pending is not null)
        {
            text.Text = pending;
        }
    }
}
