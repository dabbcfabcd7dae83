using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// The overlay that guides the player: it darkens the screen except where it should not, lifts
/// chosen elements above the darkening (in a light frame, blinking if asked), speaks through a
/// bubble or the host's big speech, shows tap, slide, zoom and card-glide hints, and runs a
/// callback once when it closes.
/// </summary>
public sealed class OnboardingHighlight : Component
{
    public const float CharacterPause = 0.03f;

    public OnboardingBubblesManager? BubblesManager;
    public RectTransform? m_background;
    public Image? m_backgroundImage;

    /// <summary>Template of the light frame: a frame image as its first child, a glow as that image's first child.</summary>
    public SceneObject? m_lightPrefab;

    /// <summary>The frame picture for elements with no picture of their own.</summary>
    public Sprite? m_specialSprite;

    public SceneObject? m_bigParent;
    public Label? m_bigText;
    public RectTransform? m_targetBubble;
    public SceneObject? m_manager;
    public SceneObject? m_altManager;
    public Button? m_closeButton;
    public SceneObject? m_animClick;
    public SceneObject? m_animSlide;
    public SceneObject? m_animZoom;
    public SceneObject? m_animEquipCarPart;

    public readonly List<HighlightedElement> highlightedElements = [];
    public Action? callBack;
    public float blinkTime;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The element lifted last, while it is lifted.</summary>
    public RectTransform? Highlighted =>
        highlightedElements.Count > 0 && highlightedElements[^1].rectTransform is { } last && Objects.IsAlive(last) ? last : null;

    public void Open()
    {
        SceneObject.SetActive(true);
        HideAll();
    }

    public void Close()
    {
        if (callBack is { } action)
        {
            callBack = null;
            action();
        }

        StopHighLightingElement();
        SceneObject.SetActive(false);
        foreach (var hint in new[] { m_animClick, m_animSlide, m_animZoom, m_animEquipCarPart })
        {
            hint?.SetActive(false);
        }

        m_bigParent?.SetActive(false);
        BubblesManager?.ResetBubbles();
    }

    // Darkening: the background covers exactly the anchored part of the screen.
    public void HideAll() => Darken(Vector2.Zero, Vector2.One);

    public void HideLeft(float ratio) => Darken(Vector2.Zero, new Vector2(ratio, 1f));

    public void HideRight(float ratio) => Darken(new Vector2(1f - ratio, 0f), Vector2.One);

    public void HideTop(float ratio) => Darken(new Vector2(0f, 1f - ratio), Vector2.One);

    public void HideBot(float ratio) => Darken(Vector2.Zero, new Vector2(1f, ratio));

    /// <summary>Darkens a rectangle in screen fractions; (0, 0, 0, 1) has no height and darkens nothing.</summary>
    public void HideRect(float top, float bot, float left, float right) => Darken(new Vector2(left, bot), new Vector2(right, top));

    private void Darken(Vector2 min, Vector2 max)
    {
        if (m_background is { } background)
        {
            background.AnchorMin = min;
            background.AnchorMax = max;
            background.SizeDelta = Vector2.Zero;
            background.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Lifts an element above the darkening; returns its light frame, or the element's own object without light.</summary>
    public SceneObject HighlightElement(RectTransform elem, bool withLight, bool isTransparent, bool blink, bool longBeam, float width)
    {
        ArgumentNullException.ThrowIfNull(elem);
        // An element lifted twice would be put back under its first lift's frame, over everything for good.
        if (highlightedElements.Find(h => ReferenceEquals(h.rectTransform, elem)) is { } lifted)
        {
            return lifted.highlight ?? elem.SceneObject;
        }

        var t = elem.Transform;
        var record = new HighlightedElement
        {
            rectTransform = elem,
            parentToReturnTo = t.Parent,
            siblingIndex = t.SiblingIndex,
            oldLocalScale = t.LocalScale,
            globalScale = t.LossyScale,
            anchorMin = elem.AnchorMin,
            anchorMax = elem.AnchorMax,
            pivot = elem.Pivot,
            anchoredPosition = elem.AnchoredPosition,
            sizeDelta = elem.SizeDelta,
        };
        if (t.Parent?.SceneObject.GetComponent<LinearLayoutGroup>() is { } group)
        {
            record.layoutGroup = group;
            group.Enabled = false;
        }

        t.LocalScale = Vector3.One;
        var overlay = SceneObject.GetComponent<RectTransform>()!;
        SceneObject result;
        if (withLight && m_lightPrefab is { } template)
        {
            var frame = Objects.Instantiate(template, t.Parent);
            frame.SetActive(true);
            var frameRect = frame.GetComponent<RectTransform>()!;
            frame.Transform.LocalScale = Vector3.One;
            frameRect.Pivot = elem.Pivot;
            frameRect.AnchorMin = elem.AnchorMin;
            frameRect.AnchorMax = elem.AnchorMax;
            frameRect.AnchoredPosition = elem.AnchoredPosition;
            frameRect.SizeDelta = elem.SizeDelta;
            frameRect.OffsetMin = elem.OffsetMin - new Vector2(width);
            frameRect.OffsetMax = elem.OffsetMax + new Vector2(width);
            frame.Transform.SiblingIndex = record.siblingIndex;
            var frameImage = frame.Transform.ChildCount > 0 ? frame.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
            if (frameImage is not null)
            {
                frameImage.Sprite = isTransparent ? m_specialSprite : FirstSprite(elem) ?? m_specialSprite;
                frameImage.Type = frameImage.Sprite is { Border.IsEmpty: false } ? ImageType.Sliced : ImageType.Simple;
            }

            elem.SetParent(frame.Transform, worldPositionStays: true);
            frameRect.SetParent(overlay.Transform, worldPositionStays: true);
            t.LocalScale = Vector3.One;
            var frameWorld = frame.Transform.LossyScale;
            frame.Transform.LocalScale = ScaleMath.Divide(record.globalScale, frameWorld);
            frame.Transform.SetAsLastSibling();
            record.highlight = frame;
            if (frameImage is not null && frameImage.Transform.ChildCount > 0 && frameImage.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() is { } glow)
            {
                var size = elem.Size;
                if (longBeam)
                {
                    glow.AnchoredPosition = new Vector2(0f, -1000f);
                    glow.SizeDelta = new Vector2(400f, 5000f);
                }
                else
                {
                    glow.SizeDelta = new Vector2((size.X + size.Y) * 0.5f, size.X + size.Y);
                }
            }

            result = frame;
        }
        else
        {
            elem.SetParent(overlay.Transform, worldPositionStays: true);
            t.LocalScale = ScaleMath.Divide(record.globalScale, t.LossyScale);
            t.SetAsLastSibling();
            result = overlay.Transform.GetChild(overlay.Transform.ChildCount - 1).SceneObject;
        }

        record.canvasGroup = elem.SceneObject.GetComponent<CanvasGroup>();
        record.hadCanvasGroup = record.canvasGroup is not null;
        record.canvasGroup ??= elem.SceneObject.AddComponent<CanvasGroup>();
        record.blink = blink;
        if (blink)
        {
            blinkTime = 0f;
        }

        highlightedElements.Add(record);
        return result;
    }

    /// <summary>Lifts an interface object (one without a rectangle lifts nothing); returns what <see cref="HighlightElement(RectTransform, bool, bool, bool, bool, float)"/> returns, or none.</summary>
    public SceneObject? HighlightElement(SceneObject? element, bool withLight, bool isTransparent, bool blink, bool longBeam, float width) =>
        element?.GetComponent<RectTransform>() is { } rect ? HighlightElement(rect, withLight, isTransparent, blink, longBeam, width) : null;

    /// <summary>Puts every lifted element back under its parent, at its index, scale and place, its list laid out again.</summary>
    public void StopHighLightingElement()
    {
        foreach (var record in highlightedElements)
        {
            PutBack(record);
        }

        highlightedElements.Clear();
    }

    /// <summary>Puts one lifted element back, leaving the others lit.</summary>
    public void StopHighlighting(RectTransform element)
    {
        if (highlightedElements.Find(h => ReferenceEquals(h.rectTransform, element)) is { } record)
        {
            highlightedElements.Remove(record);
            PutBack(record);
        }
    }

    private static void PutBack(HighlightedElement record)
    {
        var elem = record.rectTransform;
        if (!Objects.IsAlive(elem))
        {
            return;
        }

        if (!record.hadCanvasGroup && record.canvasGroup is { } added && Objects.IsAlive(added))
        {
            Objects.DestroyImmediate(added);
        }
        else if (record.canvasGroup is { } kept)
        {
            kept.Alpha = 1f;
        }

        var t = elem.Transform;
        t.SetParent(record.parentToReturnTo, worldPositionStays: false);
        t.LocalScale = record.oldLocalScale;
        elem.AnchorMin = record.anchorMin;
        elem.AnchorMax = record.anchorMax;
        elem.Pivot = record.pivot;
        elem.AnchoredPosition = record.anchoredPosition;
        elem.SizeDelta = record.sizeDelta;
        t.SiblingIndex = record.siblingIndex;
        if (record.layoutGroup is { } group && Objects.IsAlive(group))
        {
            group.Enabled = true;
        }

        if (record.highlight is { } frame && Objects.IsAlive(frame))
        {
            Objects.DestroyImmediate(frame);
        }
    }

    /// <summary>The blink's alpha at a phase: lit for half a period, down to 0.3, a rest, and back up.</summary>
    public static float BlinkAlpha(float phase)
    {
        var t = phase - MathF.Floor(phase);
        return t switch
        {
            < 0.5f => 1f,
            < 0.7f => 2.75f - (3.5f * t),
            < 0.8f => 0.3f,
            _ => 0.3f + (3.5f * (t - 0.8f)),
        };
    }

    protected override void LateUpdate()
    {
        var alpha = BlinkAlpha(blinkTime);
        foreach (var record in highlightedElements)
        {
            if (record.blink && record.canvasGroup is { } group && Objects.IsAlive(group))
            {
                group.Alpha = alpha;
            }
        }

        blinkTime += 2f * Time.DeltaTime;
    }

    /// <summary>A pointing bubble. The close button shows, and the background catches touches, exactly when the player may close.</summary>
    public void SetText(string message, bool canClose, RectTransform? target, BubbleAlignment alignment, Action? callBack, bool sliding, float TimePause, int offset)
    {
        SetClosable(canClose);
        if (!string.IsNullOrEmpty(message))
        {
            BubblesManager?.OpenBubble(alignment, target, message, sliding, TimePause, offset);
        }

        Remember(callBack);
        PlayOpenSound();
    }

    public void SetBaseBubbleText(string message, float height, bool canClose, Action? callBack)
    {
        SetClosable(canClose);
        BubblesManager?.OpenDefaultBubble(message, height, CharacterPause);
        Remember(callBack);
        PlayOpenSound();
    }

    /// <summary>
    /// The host's big speech, with no darkening; with <paramref name="spot"/> (an element a screen
    /// keeps free for it) the host and its speech stand inside that element, else at the bottom right.
    /// </summary>
    public void SetBigText(string speech, bool canClose, Action? callBack, RectTransform? spot = null)
    {
        StandHost(spot);
        HideRect(0f, 0f, 0f, 1f);
        m_bigParent?.SetActive(true);
        m_altManager?.SetActive(true);
        BubblesManager?.OpenBubble(BubbleAlignment.LEFT, m_targetBubble, speech, false, CharacterPause, 0);
        if (m_bigText?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } panel)
        {
            LayoutRebuilder.Rebuild(panel);
        }

        m_closeButton?.SceneObject.SetActive(canClose);
        Remember(callBack);
        PlayOpenSound();
        BackendEnvironment.Analytics.SendEvent("brand_impression_korvane", [new("source", "brivo_onboarding")]);
    }

    private void StandHost(RectTransform? spot)
    {
        if (m_targetBubble is not { } speech || m_bigParent?.GetComponent<RectTransform>() is not { } holder)
        {
            return;
        }

        Rect? room = null;
        if (spot is not null && Objects.IsAlive(spot) && holder.Canvas is { } canvas)
        {
            var pixels = spot.ScreenRect;
            room = Engine.Rect.FromMinMax(canvas.ScreenToCanvas(pixels.Min), canvas.ScreenToCanvas(pixels.Max));
        }

        var figures = new[] { m_manager, m_altManager }.Select(f => f?.GetComponent<RectTransform>()).OfType<RectTransform>();
        OnboardingBuilder.StandHost(figures, speech, room);
    }

    /// <summary>The host alone, without a speech panel.</summary>
    public void ShowManagerWithoutText()
    {
        m_bigParent?.SetActive(true);
        if (m_bigText?.Transform.Parent is { } panel)
        {
            panel.SceneObject.SetActive(false);
        }
    }

    /// <summary>Whether the darkened background catches touches (nothing behind it can then be pressed).</summary>
    public void BlockRaycast(bool b)
    {
        if (m_backgroundImage is { } image)
        {
            image.RaycastTarget = b;
        }
    }

    public void ShowAnimClick() => m_animClick?.SetActive(true);

    public void ShowAnimSlide() => m_animSlide?.SetActive(true);

    public void ShowAnimZoom() => m_animZoom?.SetActive(true);

    public void ShowAnimEquipCarPart(RectTransform target)
    {
        if (m_animEquipCarPart is not { } hint)
        {
            return;
        }

        hint.SetActive(true);
        hint.GetComponent<EquipCardAnim>()?.StartAnim(target);
    }

    private void SetClosable(bool canClose)
    {
        m_closeButton?.SceneObject.SetActive(canClose);
        BlockRaycast(canClose);
    }

    private void Remember(Action? action)
    {
        if (action is not null)
        {
            callBack = action;
        }
    }

    private static void PlayOpenSound() => SoundManager.Instance.PlaySound("PopUp_Open", 0.5f);

    private static Sprite? FirstSprite(RectTransform elem) =>
        elem.SceneObject.GetComponentsInChildren<Image>(includeInactive: false).FirstOrDefault(i => i.Sprite is not null)?.Sprite;
}
