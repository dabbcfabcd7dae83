/*
 * Draws a value from 0 to 1 as a row or column of filled images, one between each pair of
 * neighbouring limits. Setup builds the images from the parent's current size and must run before
 * a value can show. After that, assigning FillAmount stores the value, draws it through SetValue
 * and then applies the blink alpha, which Tick only computes. For a refill the caller uses
 * LockValue(true) and later StartFillAnim; Tick then draws forced values past the lock and
 * releases it when the time is up.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// A gauge cut into segments at given limits (tyres, fuel): each segment fills in turn, the gauge
/// takes the colour of the segment holding the value, blinks below a limit, freezes in the pit
/// lane and refills from the frozen level after the stop.
/// </summary>
public sealed class GaugeWithSeparators : Component
{
    /// <summary>Part of the name of every built segment; an earlier set-up's segments are found by it.</summary>
    public const string SegmentName = "GaugeSegment";

    /// <summary>The gap left on each side of a segment, in canvas units.</summary>
    public const float SegmentGap = 2f;

    public bool isVertical;
    public RectTransform? m_parent;
    /// <summary>
    /// Limits in rising order, as fractions of the gauge: n limits give n - 1 segments, so the
    /// default three give two. Neighbours must differ, because SetValue divides by their distance.
    /// </summary>
    public float[] m_thresholds = [0f, 0.5f, 1f];

    /// <summary>Makes one segment under the given parent; its first child carries the filled image.</summary>
    public Func<Transform, SceneObject> m_segmentPrefab = DefaultSegment;

    public bool m_useMultipleColors;
    /// <summary>
    /// Needs at least one colour, as Setup and SetValue read the first.
    /// </summary>
    public Color[] m_colors = [Color.White];
    public RectTransform? m_fillAnimFlare;
    public Graphic[] OtherGraphicElements = [];
    public Label? Value;
    public float m_height;
    public float m_width;
    public bool m_shouldFlash;
    public float m_flashUnderValue;
    public bool m_isFlashing;
    public float m_currentAlpha = 1f;
    public bool lockValue;
    public bool isAnimating;
    public float animTimer;
    public float animTime = 1f;
    public float amountAnimStart;

    private Image[]? m_segments;
    /// <summary>
    /// Keeps following FillAmount during a lock, so it can differ from what the segments show.
    /// </summary>
    private float m_fillAmount;
    private Color m_gaugeColor;

    public IReadOnlyList<Image>? Segments => m_segments;

    /// <summary>The colour the segments last took.</summary>
    public Color GaugeColor => m_gaugeColor;

    public float FillAmount
    {
        get => m_fillAmount;
        set
        {
            m_fillAmount = Math.Clamp(value, 0f, 1f);
            if (m_segments is null)
            {
                return;
            }

            // SetValue ignores this call during a lock, but the alpha is still applied, so a
            // frozen gauge can blink. The alpha comes second because SetValue rewrites the whole
            // colour, alpha included.
            SetValue(m_fillAmount, false);
            setAllAlphas(m_currentAlpha);
            if (!m_shouldFlash)
            {
                return;
            }

            if (m_fillAmount < m_flashUnderValue)
            {
                m_isFlashing = true;
            }
            else if (m_isFlashing)
            {
                m_isFlashing = false;
                m_currentAlpha = 1f;
            }
        }
    }

    public Color[] GetColors() => m_colors;

    public void Setup()
    {
        if (m_parent is null)
        {
            return;
        }

        var size = m_parent.Size;
        m_height = size.Y;
        m_width = size.X;
        // Runs from the last child down, so removing one does not shift those still to be visited.
        for (var c = m_parent.Transform.ChildCount - 1; c >= 0; c--)
        {
            var child = m_parent.Transform.GetChild(c).SceneObject;
            if (child.Name.Contains(SegmentName, StringComparison.Ordinal))
            {
                Objects.DestroyImmediate(child);
            }
        }

        var count = Math.Max(0, m_thresholds.Length - 1);
        m_segments = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var segment = m_segmentPrefab(m_parent.Transform);
            var rect = segment.GetComponent<RectTransform>() ?? segment.AddComponent<RectTransform>();
            var image = segment.Transform.ChildCount > 0 ? segment.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
            image ??= segment.GetComponent<Image>() ?? segment.AddComponent<Image>();
            image.Color = m_colors[0];
            image.Type = ImageType.Filled;
            var t0 = m_thresholds[i];
            var t1 = m_thresholds[i + 1];
            if (isVertical)
            {
                image.FillMethod = FillMethod.Vertical;
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.Pivot = new Vector2(0.5f, 0f);
                // On a parent 200 units high, limits 0 and 0.5 give a start of 2 and a length of
                // 96; the next segment starts at 102, leaving 4 units between them.
                rect.AnchoredPosition = new Vector2(0f, (t0 * m_height) + SegmentGap);
                rect.SizeDelta = new Vector2(0f, ((t1 - t0) * m_height) - (2f * SegmentGap));
            }
            else
            {
                image.FillMethod = FillMethod.Horizontal;
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(0f, 1f);
                rect.Pivot = new Vector2(0f, 0.5f);
                rect.AnchoredPosition = new Vector2((t0 * m_width) + SegmentGap, 0f);
                rect.SizeDelta = new Vector2(((t1 - t0) * m_width) - (2f * SegmentGap), 0f);
            }

            segment.Transform.LocalScale = Vector3.One;
            m_segments[i] = image;
        }

        var last = m_colors[^1];
        foreach (var graphic in OtherGraphicElements)
        {
            graphic.Color = last.WithAlpha(graphic.Color.A);
        }

        m_gaugeColor = m_colors[0];
    }

    /// <summary>
    /// Draws a value without storing it in m_fillAmount; forced gets past the lock, as the refill
    /// needs.
    /// </summary>
    public void SetValue(float value, bool forced)
    {
        if ((lockValue && !forced) || m_segments is null)
        {
            return;
        }

        var colour = m_colors[0];
        for (var i = 0; i < m_segments.Length; i++)
        {
            var t0 = m_thresholds[i];
            var t1 = m_thresholds[i + 1];
            float fill;
            if (value < t0)
            {
                fill = 0f;
            }
            else if (value > t1)
            {
                fill = 1f;
            }
            else
            {
                // With limits 0, 0.5 and 1, a value of 0.75 fills the first segment and half of
                // the second: (0.75 - 0.5) / 0.5. At exactly 0.5 both segments come here, and the
                // later one's colour wins if it has one.
                fill = (value - t0) / (t1 - t0);
                if (m_useMultipleColors && i < m_colors.Length)
                {
                    colour = m_colors[i];
                }
            }

            m_segments[i].FillAmount = fill;
        }

        m_gaugeColor = colour;
        for (var i = 0; i < m_segments.Length; i++)
        {
            m_segments[i].Color = colour;
        }

        foreach (var graphic in OtherGraphicElements)
        {
            graphic.Color = colour.WithAlpha(graphic.Color.A);
        }
    }

    /// <summary>
    /// Locking records the current level for the refill. Unlocking redraws nothing; the next
    /// FillAmount assignment does.
    /// </summary>
    public void LockValue(bool locked)
    {
        if (locked)
        {
            amountAnimStart = m_fillAmount;
        }

        lockValue = locked;
    }

    /// <summary>
    /// Does not lock by itself: LockValue(true) comes first, so that the start level is recorded
    /// and FillAmount assignments do not overwrite the animation.
    /// </summary>
    public void StartFillAnim()
    {
        isAnimating = true;
        animTimer = 0f;
    }

    public void setAllAlphas(float alpha)
    {
        if (m_segments is not { Length: > 0 })
        {
            return;
        }

        // The first segment's colour can stand for all, since SetValue gives them one colour.
        var colour = m_segments[0].Color.WithAlpha(alpha);
        for (var i = 0; i < m_segments.Length; i++)
        {
            m_segments[i].Color = colour;
        }
    }

    /// <summary>One frame of the blink and of the refill animation.</summary>
    public void Tick(float delta)
    {
        if (m_shouldFlash && m_isFlashing && m_segments is { Length: > 0 })
        {
            // Alpha climbs by 2 per second and drops to 0 once past 1, about two blinks a second.
            // It is read back from the segment, so FillAmount must be assigned between ticks for
            // the blink to run.
            var next = m_segments[0].Color.A + (2f * delta);
            m_currentAlpha = next > 1f ? 0f : next;
        }

        if (!isAnimating)
        {
            return;
        }

        // Checked before the timer advances, so the frame that passes animTime is still drawn and
        // the lock ends a tick later.
        if (animTimer > animTime)
        {
            lockValue = false;
            isAnimating = false;
            m_fillAnimFlare?.SceneObject.SetActive(false);
            return;
        }

        animTimer += delta;
        var p = animTimer / animTime;
        // From a start of 0.4 the bar stands still until p passes 0.4, while the flare travels
        // from the beginning.
        SetValue(MathF.Max(amountAnimStart, p), true);
        if (m_fillAnimFlare is { } flare)
        {
            flare.SceneObject.SetActive(true);
            flare.AnchorMin = new Vector2(p, 0.5f);
            flare.AnchorMax = new Vector2(p, 0.5f);
            flare.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>The default segment: a dim track with the filled bar on top.</summary>
    public static SceneObject DefaultSegment(Transform parent)
    {
        var track = new SceneObject(SegmentName, parent) { Layer = Layers.UI };
        track.AddComponent<RectTransform>();
        var back = track.AddComponent<Image>();
        back.Sprite = Engine.Art.SpriteRegistry.Current.Get("UI/White");
        back.Color = Engine.Art.Palette.PanelBorder;
        back.RaycastTarget = false;
        // Setup looks for the filled image on the first child, so this must stay the track's
        // first.
        var fill = new SceneObject("Fill", track.Transform) { Layer = Layers.UI };
        fill.AddComponent<RectTransform>().Stretch();
        var image = fill.AddComponent<Image>();
        image.Sprite = Engine.Art.SpriteRegistry.Current.Get("UI/White");
        image.RaycastTarget = false;
        return track;
    }
}
