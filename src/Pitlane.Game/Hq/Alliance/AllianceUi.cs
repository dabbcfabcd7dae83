using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>The few widget shapes the alliance screens share. Texts a player typed are always drawn without markup.</summary>
internal static class AllianceUi
{
    /// <summary>A text from the player or the backend (a name, a chat line): never read as markup.</summary>
    public static Label Plain(Component parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        var label = UiFactory.Label(parent, name, text, size, color, alignment);
        label.RichText = false;
        return label;
    }

    /// <summary>A game text by key.</summary>
    public static Label Text(Component parent, string name, string key, float size, Color color, TextAlignment alignment = TextAlignment.MiddleLeft) =>
        UiFactory.Label(parent, name, Localiser.Current.Get(key), size, color, alignment);

    /// <summary>A list row of a fixed height.</summary>
    public static Image Row(Component parent, string name, float height, Color color)
    {
        var row = UiFactory.Panel(parent, name, color);
        var layout = row.SceneObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = height;
        layout.MinHeight = height;
        row.RectTransform.SizeDelta = new Vector2(row.RectTransform.SizeDelta.X, height);
        return row;
    }

    public static Button Button(Component parent, string name, string key, Color color, float textSize = 30f)
    {
        var button = UiFactory.Button(parent, name, Localiser.Current.Get(key), color, Palette.TextDark, textSize);
        return button;
    }

    public static Image Logo(Component parent, string name, string? logo, Vector2 anchor, Vector2 position, float size)
    {
        AllianceLogos.EnsureRegistered();
        var image = UiFactory.Image(parent, name, Color.White, AllianceLogos.PathOf(logo));
        image.Sprite = AllianceLogos.Sprite(logo);
        image.PreserveAspect = true;
        image.RectTransform.Place(anchor, position, new Vector2(size, size));
        return image;
    }

    public static void Show(Component? part, bool shown) => part?.SceneObject.SetActive(shown);

    /// <summary>Shows or hides a screen and makes its inputs usable only while it shows.</summary>
    public static void Open(Component? screen, bool open, params InputField?[] inputs)
    {
        screen?.SceneObject.SetActive(open);
        foreach (var input in inputs)
        {
            if (input is not null)
            {
                input.Interactable = open;
            }
        }
    }

    public static void DestroyAll<T>(List<T> entries) where T : Component
    {
        foreach (var entry in entries)
        {
            Objects.Destroy(entry.SceneObject);
        }

        entries.Clear();
    }

    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
}
