/*
 * Builds ready-wired UI objects, from a root canvas down to composite controls such as sliders and
 * scroll views. Each piece below the canvas starts in Element; Image and Label add a graphic to
 * it, and the larger controls nest those and then add their own component, handing it the parts it
 * drives. Nothing is kept between calls, but pieces with a picture read SpriteRegistry.Current
 * while they are built. Methods return the main component rather than the scene object, so a
 * result can be passed straight on as the parent of the next piece.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Ui;

/// <summary>Builds common UI pieces in code, as scene builders and tests need them.</summary>
public static class UiFactory
{
    /// <summary>
    /// Makes a root object with no parent, unlike the other builders, so its result is where a tree
    /// of elements starts.
    /// </summary>
    public static Canvas Canvas(string name, int sortOrder = 0, CanvasScaleMode mode = CanvasScaleMode.ReferenceFit)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = mode;
        return canvas;
    }

    /// <summary>An empty element under a parent (with a rect transform), 100 x 100 in its centre.</summary>
    public static RectTransform Element(Component parent, string name)
    {
        var obj = new SceneObject(name, parent.Transform) { Layer = Layers.UI };
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Adds the graphic to a fresh Element, so the image is 100 x 100 until the caller or an
    /// enclosing builder resizes it. With a null spritePath no sprite is looked up and the image
    /// keeps only its colour.
    /// </summary>
    public static Image Image(Component parent, string name, Color color, string? spritePath = null, ImageType type = ImageType.Simple)
    {
        var rect = Element(parent, name);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        if (spritePath is not null)
        {
            image.Sprite = SpriteRegistry.Current.Get(spritePath);
        }
        image.Type = type;
        return image;
    }

    /// <summary>A rounded panel, sliced so its corners keep their shape at any size.</summary>
    public static Image Panel(Component parent, string name, Color color) => Image(parent, name, color, "UI/Panel", ImageType.Sliced);

    /// <summary>
    /// The colour is nullable because a palette colour can't be a compile-time default; null
    /// becomes Palette.Text.
    /// </summary>
    public static Label Label(Component parent, string name, string text, float size = 36f, Color? color = null, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        var rect = Element(parent, name);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Palette.Text;
        label.Alignment = alignment;
        // Text takes no pointer hits, so they land on the graphic behind it, such as a button's
        // image.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The button component sits on the image's own object, with the label as a child that
    /// stretches along with it. The size stays at Element's 100 x 100, so callers set their own.
    /// </summary>
    public static Button Button(Component parent, string name, string text, Color color, Color? textColor = null, float textSize = 36f)
    {
        var image = Image(parent, name, color, "UI/Button", ImageType.Sliced);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(image, "Label", text, textSize, textColor ?? Palette.TextDark, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.RectTransform.Stretch(16f, 8f, 16f, 12f);
        return button;
    }

    /// <summary>
    /// The component goes on the root, above the box and label, so an event that hits the box can
    /// find it by walking up the parents.
    /// </summary>
    public static Toggle Toggle(Component parent, string name, string text, bool isOn, ToggleGroup? group = null)
    {
        var root = Element(parent, name);
        root.SizeDelta = new Vector2(360f, 72f);
        var box = Image(root, "Background", Palette.PanelLight, "UI/Toggle/Background", ImageType.Sliced);
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var check = Image(box, "Checkmark", Palette.Success, "UI/Toggle/Checkmark");
        check.RectTransform.Stretch(6f, 6f, 6f, 6f);
        check.RaycastTarget = false;
        var label = Label(root, "Label", text, 34f);
        // The left inset of 84 is the box's width of 64 plus a gap of 20.
        label.RectTransform.Stretch(84f, 0f, 0f, 0f);
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // The checkmark starts hidden, and the state is applied only once the graphic and group
        // are assigned.
        check.SceneObject.SetActive(false);
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>
    /// The bar itself carries the slider and stays the pointer target; fill and handle are children
    /// that ignore hits.
    /// </summary>
    public static Slider Slider(Component parent, string name, float min, float max, float value)
    {
        var back = Image(parent, name, Palette.PanelLight, "UI/Gauge/Background", ImageType.Sliced);
        back.RectTransform.SizeDelta = new Vector2(600f, 32f);
        var fill = Image(back, "Fill", Palette.Secondary, "UI/Gauge/Fill", ImageType.Sliced);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // Both anchors lie on the left edge, so a zero size makes the fill start with no width,
        // where Element's 100 x 100 would show through.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var handle = Image(back, "Handle", Color.White, "UI/Slider/Handle");
        handle.RaycastTarget = false;
        handle.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        handle.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(64f, 64f);
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = back;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Comes last, so that the range and both rects are in place when the value is applied.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// Placeholder and typed text are two labels with the same insets, so what is typed begins
    /// where the hint stood.
    /// </summary>
    public static InputField InputField(Component parent, string name, string placeholder)
    {
        var back = Image(parent, name, Color.White, "UI/InputField", ImageType.Sliced);
        back.RectTransform.SizeDelta = new Vector2(600f, 88f);
        var hint = Label(back, "Placeholder", placeholder, 32f, Palette.TextMuted);
        hint.RectTransform.Stretch(24f, 0f, 24f, 0f);
        var text = Label(back, "Text", "", 32f, Palette.TextDark);
        text.RectTransform.Stretch(24f, 0f, 24f, 0f);
        var field = back.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// The value is an index into the options.
    /// </summary>
    public static Dropdown Dropdown(Component parent, string name, IEnumerable<string> options, int value = 0)
    {
        var back = Image(parent, name, Palette.PanelLight, "UI/Button", ImageType.Sliced);
        back.RectTransform.SizeDelta = new Vector2(400f, 84f);
        var caption = Label(back, "Caption", "", 32f, Palette.Text);
        // Option text is shown as written, with any markup characters left as plain text.
        caption.RichText = false;
        // The 70 on the right keeps the caption clear of the arrow, which is 36 wide and set in 24
        // from that side.
        caption.RectTransform.Stretch(28f, 0f, 70f, 0f);
        var arrow = Image(back, "Arrow", Palette.TextMuted, "UI/Arrow");
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(36f, 36f), new Vector2(1f, 0.5f));
        arrow.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, -90f);
        var dropdown = back.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = back;
        dropdown.CaptionText = caption;
        dropdown.SetOptions(options);
        // Must follow SetOptions, since the index refers to that list.
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>How far a scroll view's rows sit in from its left side, and from its right side past the scroll bar.</summary>
    public const float ScrollInsetLeft = 12f, ScrollInsetRight = 36f;

    /// <summary>A vertical scroll view: a masked viewport and a content that grows with its rows.</summary>
    public static ScrollRect ScrollView(Component parent, string name, Color background, float spacing = 12f)
    {
        // The tree is panel, then viewport, then content, with the scroll bar beside the viewport
        // so the mask doesn't cut it off. Callers parent their rows to the returned Content.
        var back = Panel(parent, name, background);
        var viewport = Element(back, "Viewport");
        viewport.Stretch(ScrollInsetLeft, 12f, ScrollInsetRight, 12f);
        viewport.SceneObject.AddComponent<Mask>();
        var content = Element(viewport, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added
        // and the first row stays put.
        content.Pivot = new Vector2(0.5f, 1f);
        // Clears Element's 100 x 100: the width then equals the viewport's, and the height is left
        // to the fitter below.
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        // Takes the height from what the layout group asks for, rows plus spacing.
        fitter.VerticalFit = FitMode.PreferredSize;
        var scroll = back.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        var track = Image(back, "Scrollbar", Palette.PanelBorder.WithAlpha(0.5f), "UI/Pill", ImageType.Sliced);
        track.PixelsPerUnitMultiplier = 4f;
        track.RectTransform.AnchorMin = new Vector2(1f, 0f);
        track.RectTransform.AnchorMax = new Vector2(1f, 1f);
        track.RectTransform.Pivot = new Vector2(1f, 0.5f);
        // 12 wide and 24 shorter than the panel, which leaves 12 free at each end, like the
        // viewport. Set in 12 from the right, the track spans 12 to 24 from that edge, so
        // ScrollInsetRight of 36 leaves a gap of 12 beside the rows. Change these numbers
        // together.
        track.RectTransform.SizeDelta = new Vector2(12f, -24f);
        track.RectTransform.AnchoredPosition = new Vector2(-12f, 0f);
        var handle = Image(track, "Handle", Palette.TextMuted, "UI/Pill", ImageType.Sliced);
        handle.PixelsPerUnitMultiplier = 4f;
        handle.RaycastTarget = false;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.TargetGraphic = track;
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;
        return scroll;
    }
}
