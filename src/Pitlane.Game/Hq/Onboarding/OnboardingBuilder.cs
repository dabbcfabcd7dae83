using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// Builds an onboarding overlay on a canvas of its own, above the popups and below the engine's
/// alerts: the darkening, the close catcher, the five bubbles, the host's speech, the four hints
/// and the light frame's template. The overlay starts hidden.
/// </summary>
public static class OnboardingBuilder
{
    /// <summary>Above the popup host, below the engine's alert dialog.</summary>
    public const int SortOrder = 100;

    public const float BubbleWidth = 640f;

    /// <summary>
    /// The height of the host's speech beside its head, in layout units from the bottom: high enough
    /// that a speech of four lines stays above the race's weather change, at the bottom left.
    /// </summary>
    public const float SpeechHeight = 640f;

    public static OnboardingHighlight Build(string name)
    {
        OnboardingArt.Ensure(SpriteRegistry.Current);
        var canvas = UiFactory.Canvas(name + " Canvas", SortOrder);
        var root = UiFactory.Element(canvas, name);
        root.Stretch();
        var background = UiFactory.Image(root, "Background", Palette.Dimming);
        background.RectTransform.Stretch();
        background.SceneObject.AddComponent<DarkeningBleed>();
        var close = root.SceneObject.AddComponent<OnboardingHighlight>();
        close.m_background = background.RectTransform;
        close.m_backgroundImage = background;

        var catcher = UiFactory.Image(root, "Close", Color.Clear);
        catcher.RectTransform.Stretch();
        var closeButton = catcher.SceneObject.AddComponent<Button>();
        closeButton.TargetGraphic = catcher;
        closeButton.OnClick.AddListener(close.Close);
        catcher.SceneObject.SetActive(false);
        close.m_closeButton = closeButton;

        close.BubblesManager = Bubbles(root);
        close.BubblesManager.Lit = () => close.highlightedElements.Select(h => h.rectTransform);
        BuildSpeech(root, close);
        BuildHints(root, close);
        close.m_lightPrefab = LightTemplate(root);
        close.m_specialSprite = SpriteRegistry.Current.Get(OnboardingArt.Frame);
        root.SceneObject.SetActive(false);
        return close;
    }

    private static OnboardingBubblesManager Bubbles(RectTransform root)
    {
        var holder = UiFactory.Element(root, "Bubbles");
        holder.Stretch();
        var manager = holder.SceneObject.AddComponent<OnboardingBubblesManager>();
        manager.m_bubbles = [.. new[] { BubbleAlignment.TOP, BubbleAlignment.BOT, BubbleAlignment.LEFT, BubbleAlignment.RIGHT }.Select(a => Bubble(holder, a))];
        manager.m_defaultBubble = Bubble(holder, BubbleAlignment.DEFAULT);
        manager.ResetBubbles();
        return manager;
    }

    private static OnboardingBubble Bubble(RectTransform parent, BubbleAlignment alignment)
    {
        var panel = UiFactory.Image(parent, "Bubble " + alignment, Palette.Text, "UI/Panel", ImageType.Sliced);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BubbleWidth, OnboardingBubble.MinHeight));
        // A bubble only speaks: a tap on it goes to what it may cover, often the very control it asks for.
        panel.RaycastTarget = false;
        // Bubbles draw above whatever the overlay lifts, even when they stand by an element left under the darkening.
        var canvas = panel.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = SortOrder + 5;
        var bubble = panel.SceneObject.AddComponent<OnboardingBubble>();
        bubble.m_alignment = alignment;
        bubble.rt = panel.RectTransform;
        OnboardingBubble.Anchor(panel.RectTransform, alignment);
        var text = UiFactory.Label(panel, "Text", string.Empty, 34f, Palette.TextDark, TextAlignment.MiddleCenter);
        text.RectTransform.Stretch(OnboardingBubble.Padding, OnboardingBubble.Padding, OnboardingBubble.Padding, OnboardingBubble.Padding);
        text.RaycastTarget = false;
        bubble.m_bubbleText = text;
        if (alignment != BubbleAlignment.DEFAULT)
        {
            var tail = UiFactory.Image(panel, "Tail", Palette.Text, OnboardingArt.Tail);
            tail.RaycastTarget = false;
            var (anchor, angle) = alignment switch
            {
                BubbleAlignment.TOP => (new Vector2(0.5f, 0f), 0f),
                BubbleAlignment.BOT => (new Vector2(0.5f, 1f), 180f),
                BubbleAlignment.LEFT => (new Vector2(1f, 0.5f), 90f),
                _ => (new Vector2(0f, 0.5f), -90f),
            };
            tail.RectTransform.Place(anchor, Vector2.Zero, new Vector2(56f, 40f), new Vector2(0.5f, 0.5f));
            tail.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            bubble.m_tail = tail.RectTransform;
        }

        return bubble;
    }

    private static void BuildSpeech(RectTransform root, OnboardingHighlight overlay)
    {
        var holder = UiFactory.Element(root, "Host Speech");
        holder.Stretch();
        var canvas = holder.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = SortOrder + 3;
        overlay.m_manager = Figure(holder, "Host", OnboardingArt.Host);
        overlay.m_altManager = Figure(holder, "Host Alt", OnboardingArt.HostAlt);
        var panel = UiFactory.Element(holder, "Speech Panel");
        overlay.m_targetBubble = panel;
        var text = UiFactory.Label(panel, "Speech", string.Empty, 34f, Palette.TextDark);
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        overlay.m_bigText = text;
        overlay.m_bigParent = holder.SceneObject;
        StandHost([Rect(overlay.m_manager), Rect(overlay.m_altManager)], panel, null);
        // Both figures start hidden; the speech shows the one it needs.
        overlay.m_manager.SetActive(false);
        overlay.m_altManager.SetActive(false);
        holder.SceneObject.SetActive(false);
    }

    private static SceneObject Figure(RectTransform parent, string name, string sprite)
    {
        var figure = UiFactory.Image(parent, name, Color.White, sprite);
        figure.RaycastTarget = false;
        figure.PreserveAspect = true;
        return figure.SceneObject;
    }

    private static RectTransform Rect(SceneObject figure) => figure.GetComponent<RectTransform>()!;

    /// <summary>The host's figure box, in layout units; the drawing keeps its own aspect inside it.</summary>
    public static readonly Vector2 FigureSize = new(320f, 400f);

    /// <summary>Between the host and the edge of the screen, or of the spot it stands in.</summary>
    public const float FigureMargin = 20f;

    /// <summary>
    /// Where the host stands. By default at the bottom right, its speech beside its head. In a spot
    /// a screen keeps free for it (canvas units from the bottom left), at the spot's right end and
    /// no taller than the spot, its speech to its left at half its height, so neither the host nor
    /// its speech covers anything outside the spot.
    /// </summary>
    public static void StandHost(IEnumerable<RectTransform> figures, RectTransform speech, Rect? spot)
    {
        ArgumentNullException.ThrowIfNull(figures);
        ArgumentNullException.ThrowIfNull(speech);
        if (spot is not { } room)
        {
            foreach (var figure in figures)
            {
                figure.Place(new Vector2(1f, 0f), new Vector2(-FigureMargin, 260f), FigureSize, new Vector2(1f, 0f));
            }

            speech.Place(new Vector2(1f, 0f), new Vector2(-330f, SpeechHeight), new Vector2(20f, 20f));
            return;
        }

        var height = MathF.Min(room.Height, FigureSize.Y);
        var width = height * FigureSize.X / FigureSize.Y;
        var right = room.X + room.Width - FigureMargin;
        foreach (var figure in figures)
        {
            figure.Place(Vector2.Zero, new Vector2(right, room.Y), new Vector2(width, height), new Vector2(1f, 0f));
        }

        speech.Place(Vector2.Zero, new Vector2(right - (width * 0.88f), room.Y + (height * 0.5f)), new Vector2(20f, 20f), new Vector2(1f, 0.5f));
    }

    private static void BuildHints(RectTransform root, OnboardingHighlight overlay)
    {
        var holder = UiFactory.Element(root, "Hints");
        holder.Stretch();
        var canvas = holder.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = SortOrder + 4;

        var tap = Hint(holder, "Tap Hint", "Tutorial.Hint_Tap");
        var ring = UiFactory.Image(tap, "Ring", Palette.HighlightLight, "UI/Ring");
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        var tapHand = Hand(tap);
        OnboardingHint.Make(tap.SceneObject, 1f, OnboardingHint.TapPose(tapHand.RectTransform, ring));
        overlay.m_animClick = tap.SceneObject;

        var slide = Hint(holder, "Slide Hint", "Tutorial.Hint_Slide");
        var slideHand = Hand(slide);
        OnboardingHint.Make(slide.SceneObject, 1.4f, OnboardingHint.SlidePose(slideHand.RectTransform, slideHand));
        overlay.m_animSlide = slide.SceneObject;

        var zoom = Hint(holder, "Zoom Hint", "Tutorial.Hint_Zoom");
        var first = Hand(zoom);
        var second = Hand(zoom);
        second.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        OnboardingHint.Make(zoom.SceneObject, 1.2f, OnboardingHint.ZoomPose(first.RectTransform, second.RectTransform));
        overlay.m_animZoom = zoom.SceneObject;

        var equip = Hint(holder, "Equip Hint", "Tutorial.Hint_Equip");
        var card = UiFactory.Image(equip, "Card", Color.White, "Cards/Frame_RARE", ImageType.Sliced);
        card.PixelsPerUnitMultiplier = 2f;
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(150f, 210f));
        var glide = equip.SceneObject.AddComponent<EquipCardAnim>();
        glide.m_image = card.RectTransform;
        overlay.m_animEquipCarPart = equip.SceneObject;
        foreach (var hint in new[] { tap, slide, zoom, equip })
        {
            hint.SceneObject.SetActive(false);
        }
    }

    private static RectTransform Hint(RectTransform parent, string name, string labelKey)
    {
        var hint = UiFactory.Element(parent, name);
        hint.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var label = UiFactory.Label(hint, "Label", Localiser.Current.Get(labelKey), 32f, Palette.Text, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.RaycastTarget = false;
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(520f, 60f), new Vector2(0.5f, 1f));
        label.SceneObject.AddComponent<LocalisedText>().Key = labelKey;
        return hint;
    }

    private static Image Hand(RectTransform hint)
    {
        var hand = UiFactory.Image(hint, "Hand", Color.White, OnboardingArt.Hand);
        hand.RaycastTarget = false;
        hand.PreserveAspect = true;
        hand.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, -70f), new Vector2(110f, 140f), new Vector2(0.5f, 1f));
        return hand;
    }

    /// <summary>The light frame's template: a frame image in the light's colour with a glow behind it, hidden.</summary>
    private static SceneObject LightTemplate(RectTransform root)
    {
        var frame = UiFactory.Element(root, "Light Frame");
        frame.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var image = UiFactory.Image(frame, "Frame", Palette.HighlightLight, OnboardingArt.Frame, ImageType.Sliced);
        image.RaycastTarget = false;
        image.RectTransform.Stretch();
        var glow = UiFactory.Image(image, "Glow", Palette.HighlightLight with { A = 0.55f }, OnboardingArt.Glow);
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        frame.SceneObject.SetActive(false);
        return frame.SceneObject;
    }
}
