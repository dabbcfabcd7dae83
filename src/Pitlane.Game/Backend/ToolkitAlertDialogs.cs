using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Backend;

/// <summary>
/// Alerts drawn with the UI toolkit: a canvas above everything else with a dimming backdrop that
/// swallows touches, a panel with the title and message, and one button per answer in a row.
/// The canvas is kept across scene loads and destroyed when the dialog closes.
/// </summary>
public sealed class ToolkitAlertDialogs : IAlertDialogs
{
    /// <summary>Above every screen and popup of the game.</summary>
    public const int SortOrder = 30000;

    private static readonly Vector2 s_panelSize = new(900f, 640f);

    public AlertDialog Show(string title, string message, IReadOnlyList<string> buttons, Action<string>? onPressed)
    {
        var dialog = new AlertDialog(title, message, buttons, onPressed);
        var canvas = Build(dialog);
        dialog.Closed += _ =>
        {
            if (Objects.IsAlive(canvas))
            {
                Objects.Destroy(canvas.SceneObject);
            }
        };
        return dialog;
    }

    /// <summary>Builds the dialog's canvas; public so a scene picture can show one.</summary>
    public static Canvas Build(AlertDialog dialog)
    {
        var canvas = UiFactory.Canvas("Alert " + dialog.Title, SortOrder);
        Objects.KeepAcrossScenes(canvas.SceneObject);
        var backdrop = UiFactory.Image(canvas, "Backdrop", Palette.Shadow);
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = true;

        var panel = UiFactory.Panel(canvas, "Panel", Palette.Panel);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, s_panelSize);

        var titleLabel = UiFactory.Label(panel, "Title", dialog.Title, 48f, Palette.Text, TextAlignment.MiddleCenter);
        titleLabel.Bold = true;
        titleLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(s_panelSize.X - 80f, 100f));

        var messageLabel = UiFactory.Label(panel, "Message", dialog.Message, 36f, Palette.TextMuted, TextAlignment.MiddleCenter);
        messageLabel.RichText = false;
        messageLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(s_panelSize.X - 80f, 280f));

        var count = dialog.Buttons.Count;
        var width = (s_panelSize.X - 80f - (count - 1) * 30f) / count;
        for (var i = 0; i < count; i++)
        {
            var text = dialog.Buttons[i];
            var color = i == 0 ? Palette.Accent : Palette.PanelLight;
            var button = UiFactory.Button(panel, "Button " + text, text, color, Palette.Text);
            var x = -s_panelSize.X / 2f + 40f + width / 2f + i * (width + 30f);
            button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(x, 90f), new Vector2(width, 110f));
            button.OnClick.AddListener(() => dialog.Press(text));
        }

        return canvas;
    }
}
