using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>
/// The race canvas's tutorial overlay, reduced to what the crew's tips need: it dims the screen
/// around one HUD element and frames that element, until the highlight is stopped. It never takes
/// a press, so the race goes on under it. The headquarters' onboarding builds on the same calls.
/// </summary>
public sealed class OnboardingHighlight : Component
{
    public const string ObjectName = "Onboarding Highlight";

    /// <summary>The dim around the element: above, below, left and right of it.</summary>
    public Image[] m_dims = [];

    public Image? m_frame;

    /// <summary>The element highlighted, while one is.</summary>
    public RectTransform? Highlighted { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Margins of the masked rectangle around the element, in canvas units: top, bottom, left, right.</summary>
    public Vector4 Margins { get; private set; }

    public bool Blinking { get; private set; }

    private float m_width = 5f;
    private float m_dimAlpha = 0.6f;
    private float m_blinkTime;

    public void Open()
    {
        SceneObject.SetActive(true);
        Place();
    }

    public void Close()
    {
        StopHighLightingElement();
        SceneObject.SetActive(false);
    }

    /// <summary>The margins of the rectangle left clear around the element.</summary>
    public void HideRect(float top, float bot, float left, float right)
    {
        Margins = new Vector4(top, bot, left, right);
        Place();
    }

    /// <summary>
    /// Frames <paramref name="element"/> (with its light when <paramref name="withLight"/>) and dims
    /// the rest, lightly when <paramref name="isTransparent"/>; <paramref name="blink"/> makes the frame pulse.
    /// </summary>
    public void HighlightElement(SceneObject? element, bool withLight, bool isTransparent, bool blink, bool keepAbove, float width)
    {
        _ = keepAbove;
        Highlighted = element?.GetComponent<RectTransform>();
        m_width = Math.Max(0f, width);
        m_dimAlpha = isTransparent ? 0.45f : 0.8f;
        Blinking = blink;
        m_blinkTime = 0f;
        if (m_frame is not null)
        {
            m_frame.SceneObject.SetActive(withLight && Highlighted is not null);
        }

        foreach (var dim in m_dims)
        {
            dim.SceneObject.SetActive(Highlighted is not null);
        }

        Place();
    }

    public void StopHighLightingElement()
    {
        Highlighted = null;
        Blinking = false;
        m_frame?.SceneObject.SetActive(false);
        foreach (var dim in m_dims)
        {
            dim.SceneObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (Highlighted is not null && !Objects.IsAlive(Highlighted))
        {
            StopHighLightingElement();
            return;
        }

        if (Highlighted is null)
        {
            return;
        }

        // The element may move (a panel sliding in): the hole follows it.
        Place();
        if (Blinking && m_frame is not null)
        {
            m_blinkTime += Time.UnscaledDeltaTime;
            m_frame.Color = Palette.Credits.WithAlpha(0.55f + (0.45f * MathF.Cos(m_blinkTime * 6f)));
        }
    }

    private void Place()
    {
        if (Highlighted is not { } target || GetComponent<RectTransform>() is not { } root)
        {
            return;
        }

        var corners = target.GetCanvasCorners();
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        min -= new Vector2(Margins.Z + m_width, Margins.Y + m_width);
        max += new Vector2(Margins.W + m_width, Margins.X + m_width);
        var size = root.Size;
        var origin = root.CanvasPosition - (root.Pivot * size);
        min -= origin;
        max -= origin;
        if (m_dims.Length == 4)
        {
            Box(m_dims[0], new Vector2(0f, max.Y), new Vector2(size.X, size.Y));
            Box(m_dims[1], Vector2.Zero, new Vector2(size.X, min.Y));
            Box(m_dims[2], new Vector2(0f, min.Y), new Vector2(min.X, max.Y));
            Box(m_dims[3], new Vector2(max.X, min.Y), new Vector2(size.X, max.Y));
        }

        if (m_frame is not null)
        {
            Box(m_frame, min, max);
        }
    }

    private void Box(Image image, Vector2 min, Vector2 max)
    {
        var rect = image.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = min;
        rect.SizeDelta = Vector2.Max(Vector2.Zero, max - min);
        if (!ReferenceEquals(image, m_frame))
        {
            image.Color = Palette.Background.WithAlpha(m_dimAlpha);
        }
    }

    /// <summary>The overlay on a canvas, closed.</summary>
    public static OnboardingHighlight Build(RectTransform parent)
    {
        var root = UiFactory.Element(parent, ObjectName);
        root.Stretch();
        var overlay = root.SceneObject.AddComponent<OnboardingHighlight>();
        var dims = new Image[4];
        for (var i = 0; i < dims.Length; i++)
        {
            dims[i] = UiFactory.Image(root, "Dim " + i, Palette.Background.WithAlpha(0.6f));
            dims[i].RaycastTarget = false;
            dims[i].SceneObject.SetActive(false);
        }

        var frame = UiFactory.Image(root, "Frame", Palette.Credits, "UI/PanelOutline", ImageType.Sliced);
        frame.RaycastTarget = false;
        frame.PixelsPerUnitMultiplier = 2f;
        frame.SceneObject.SetActive(false);
        overlay.m_dims = dims;
        overlay.m_frame = frame;
        root.SceneObject.SetActive(false);
        return overlay;
    }
}
