using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A modal message with a title and one or more buttons, standing in for a phone's native alert:
/// it covers everything (touches below are blocked), and the pressed button's text is handed to
/// the callback once, after which the dialog is gone. Titles and messages are shown as written.
/// </summary>
public sealed class AlertDialog : Component
{
    /// <summary>Above every screen and popup.</summary>
    public const int SortOrder = 30000;

    private Action<string>? _onClosed;
    private bool _closed;

    public string Title { get; private set; } = "";

    public string Message { get; private set; } = "";

    public IReadOnlyList<string> Buttons { get; private set; } = [];

    public static AlertDialog Show(string title, string message, IReadOnlyList<string> buttons, Action<string>? onClosed = null)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0)
        {
            throw new ArgumentException("An alert needs at least one button.", nameof(buttons));
        }
        var canvas = UiFactory.Canvas("Alert", SortOrder);
        var dialog = canvas.SceneObject.AddComponent<AlertDialog>();
        dialog.Title = title ?? "";
        dialog.Message = message ?? "";
        dialog.Buttons = [.. buttons];
        dialog._onClosed = onClosed;
        dialog.Build(canvas);
        return dialog;
    }

    /// <summary>Presses a button by its text, as a tap would; false when there is no such button.</summary>
    public bool Press(string buttonText)
    {
        if (_closed || !Buttons.Contains(buttonText))
        {
            return false;
        }
        _closed = true;
        Objects.Destroy(SceneObject);
        try
        {
            _onClosed?.Invoke(buttonText);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Alert callback failed");
        }
        return true;
    }

    private void Build(Canvas canvas)
    {
        // The dimmer catches every touch that misses the box.
        var dimmer = UiFactory.Image(canvas, "Dimmer", Palette.Shadow.WithAlpha(0.6f));
        dimmer.RectTransform.Stretch();
        var box = UiFactory.Panel(canvas, "Box", Palette.PanelLight);
        var rect = box.RectTransform;
        rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 0f));
        var column = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(48f, 48f, 44f, 40f);
        column.Spacing = 26f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        box.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var title = UiFactory.Label(box, "Title", Title, 44f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.RichText = false;
        title.RectTransform.SizeDelta = new Vector2(804f, 60f);
        var message = UiFactory.Label(box, "Message", Message, 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        message.RichText = false;
        message.RectTransform.SizeDelta = new Vector2(804f, 60f);

        var row = UiFactory.Element(box, "Buttons");
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 110f;
        var buttons = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        buttons.Spacing = 24f;
        buttons.ChildControlWidth = true;
        buttons.ChildControlHeight = true;
        buttons.ChildForceExpandWidth = true;
        buttons.ChildForceExpandHeight = true;
        for (var i = 0; i < Buttons.Count; i++)
        {
            var text = Buttons[i];
            // The last button is the main one, as on the phones the game was made for.
            var colour = i == Buttons.Count - 1 ? Palette.Secondary : Palette.Disabled;
            var button = UiFactory.Button(row, text, text, colour, Palette.Text, 36f);
            button.SceneObject.GetComponentInChildren<Label>()!.RichText = false;
            button.OnClick.AddListener(() => Press(text));
        }
        LayoutRebuilder.Rebuild(canvas.SceneObject.GetComponent<RectTransform>()!);
        // Wrapped text needs the widths the first pass gave it.
        LayoutRebuilder.Rebuild(canvas.SceneObject.GetComponent<RectTransform>()!);
    }
}
