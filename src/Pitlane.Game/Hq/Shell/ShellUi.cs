using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>The pieces the headquarters shell is built from, in the house style, so each screen reads as the same game.</summary>
public static class ShellUi
{
    public static Vector2 TopLeft => new(0f, 1f);

    public static Vector2 TopRight => new(1f, 1f);

    public static Vector2 Centre => new(0.5f, 0.5f);

    /// <summary>A text that follows the language: the key is looked up now and again on every language switch.</summary>
    public static Label Text(Component parent, string name, string key, float size, Color color, TextAlignment alignment = TextAlignment.MiddleLeft, bool upper = false, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, color, alignment);
        label.Bold = bold;
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = Math.Min(size, 22f);
        label.MaxSize = size;
        var localised = label.SceneObject.AddComponent<LocalisedText>();
        localised.UpperCase = upper;
        localised.Key = key;
        return label;
    }

    /// <summary>A green disc with a drawn tick (the interface font has no tick mark); the caller places it.</summary>
    public static Image TickBadge(Component parent, string name)
    {
        var badge = UiFactory.Image(parent, name, Palette.Success, "UI/Circle");
        badge.RaycastTarget = false;
        var tick = UiFactory.Image(badge, "Tick", Palette.Text, "UI/Toggle/Checkmark");
        tick.RaycastTarget = false;
        tick.RectTransform.Stretch(10f, 10f, 10f, 10f);
        return badge;
    }

    /// <summary>A pill button with a localised label; pressing it plays the click.</summary>
    public static Button Pill(Component parent, string name, string key, Color color, float textSize = 38f)
    {
        var button = UiFactory.Button(parent, name, string.Empty, color, Color.White, textSize);
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 22f;
        label.MaxSize = textSize;
        var localised = label.SceneObject.AddComponent<LocalisedText>();
        localised.UpperCase = true;
        localised.Key = key;
        return button;
    }

    /// <summary>An editable team name on a pill with a pencil, never read as markup, at most the name rule's length.</summary>
    public static InputField NameField(Component parent, string name, Vector2 position, Vector2 size, float textSize)
    {
        var back = UiFactory.Image(parent, name, Palette.PanelLight, "UI/Pill", ImageType.Sliced);
        back.RectTransform.Place(TopLeft, position, size, TopLeft);
        var pencil = UiFactory.Image(back, "Edit", Palette.TextMuted, "Icons/Edit");
        pencil.RaycastTarget = false;
        pencil.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(40f, 40f), new Vector2(1f, 0.5f));
        var hint = UiFactory.Label(back, "Placeholder", string.Empty, textSize - 2f, Palette.TextMuted);
        hint.RichText = false;
        hint.RectTransform.Stretch(30f, 0f, 80f, 0f);
        var typed = UiFactory.Label(back, "Text", string.Empty, textSize, Palette.Text);
        typed.Bold = true;
        typed.Wrap = false;
        typed.RichText = false;
        typed.RectTransform.Stretch(30f, 0f, 80f, 0f);
        var field = back.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.TextComponent = typed;
        field.Placeholder = hint;
        field.CharacterLimit = PlayerNames.MaxLength;
        return field;
    }

    /// <summary>A round button carrying an icon.</summary>
    public static Button Round(Component parent, string name, string iconPath, Color color, float size = 96f)
    {
        var back = UiFactory.Image(parent, name, color, "UI/Circle");
        back.RectTransform.SizeDelta = new Vector2(size);
        var button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var icon = UiFactory.Image(back, "Icon", Color.White, iconPath);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        return button;
    }

    /// <summary>A dark rounded panel.</summary>
    public static Image Panel(Component parent, string name, Color? color = null)
    {
        var panel = UiFactory.Panel(parent, name, color ?? Palette.Panel);
        return panel;
    }

    /// <summary>A currency chip: a light pill holding an amount with its icon; returns the amount's label.</summary>
    public static Label Chip(Component parent, string name, Vector2 position, float width, Color amountColor)
    {
        var chip = UiFactory.Image(parent, name, Palette.PanelLight, "UI/Pill", ImageType.Sliced);
        chip.RectTransform.Place(TopLeft, position, new Vector2(width, 80f));
        var amount = UiFactory.Label(chip, "Amount", string.Empty, 38f, amountColor, TextAlignment.MiddleRight);
        amount.Bold = true;
        amount.Wrap = false;
        amount.BestFit = true;
        amount.MinSize = 24f;
        amount.MaxSize = 38f;
        amount.RectTransform.Stretch(20f, 4f, 26f, 4f);
        return amount;
    }

    /// <summary>A gauge: a dark track with a filled bar and the value written on it.</summary>
    public static HQGauge Gauge(Component parent, string name, Vector2 position, Vector2 size, Color fill) => Gauge<HQGauge>(parent, name, position, size, fill);

    public static T Gauge<T>(Component parent, string name, Vector2 position, Vector2 size, Color fill)
        where T : HQGauge, new()
    {
        var track = UiFactory.Image(parent, name, Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        track.RectTransform.Place(TopLeft, position, size);
        var bar = UiFactory.Image(track, "Fill", fill, "UI/Gauge/Fill", ImageType.Filled);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(3f, 3f, 3f, 3f);
        var value = UiFactory.Label(track, "Value", string.Empty, 24f, Palette.Text, TextAlignment.MiddleCenter);
        value.Bold = true;
        value.Wrap = false;
        value.RectTransform.Stretch();
        var gauge = track.SceneObject.AddComponent<T>();
        gauge.Fill = bar;
        gauge.ValueText = value;
        return gauge;
    }
}
