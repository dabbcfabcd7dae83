using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>
/// Alerts drawn by the UI toolkit's modal dialog, above every screen, kept across scene loads;
/// a dialog the game closes without an answer is taken off the screen.
/// </summary>
public sealed class ToolkitAlertDialogs : IAlertDialogs
{
    public Alert Show(string title, string message, IReadOnlyList<string> buttons, Action<string>? onPressed)
    {
        var alert = new Alert(title, message, buttons, onPressed);
        var view = Engine.Ui.AlertDialog.Show(title, message, buttons, pressed => alert.Press(pressed));
        Objects.KeepAcrossScenes(view);
        alert.Closed += closed =>
        {
            if (closed.PressedButton is null && Objects.IsAlive(view))
            {
                Objects.Destroy(view.SceneObject);
            }
        };
        return alert;
    }
}
