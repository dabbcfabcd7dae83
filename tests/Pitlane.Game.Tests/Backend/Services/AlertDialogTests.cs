/*
 * Checks the rules of a dialog's life: it gives at most one answer, and it leaves the screen
 * whether a button is pressed or the game closes it. The first test works on Alert alone, without
 * a screen. The others show a dialog through ToolkitAlertDialogs and look for its buttons among
 * the active objects of the engine that BackendWorld owns.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Tests.Backend.Services;

[Collection(BackendCollection.Name)]
public sealed class AlertDialogTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_dialog_answers_once_with_the_pressed_button_text()
    {
        var answers = new List<string>();
        var dialog = new Alert("T", "M", ["Yes", "No"], answers.Add);

        dialog.Press("No");
        // The dialog is already closed by the first press, so this one must neither call back nor
        // change PressedButton.
        dialog.Press("Yes");

        Assert.Equal(["No"], answers);
        Assert.Equal(("No", false), (dialog.PressedButton, dialog.IsOpen));
        // A dialog without buttons could never be answered, so it is refused. Throws accepts only
        // the exact exception type, so an ArgumentNullException for the null callback would not
        // pass.
        Assert.Throws<ArgumentException>(() => new Alert("T", "M", [], null));
    }

    [Fact]
    public void A_toolkit_dialog_closed_by_the_game_leaves_the_screen_without_an_answer()
    {
        var answers = new List<string>();
        var alert = new ToolkitAlertDialogs().Show("Title", "Message", ["OK"], answers.Add);

        alert.Close();
        // One frame is run before looking for buttons, so the removal may take until then to
        // complete.
        _world.Engine.Host.RunFrames(1);

        Assert.Empty(answers);
        Assert.Empty(Objects.FindAll<Button>(includeInactive: false));
    }

    [Fact]
    public void The_toolkit_dialog_shows_one_button_per_answer_and_goes_away_when_one_is_pressed()
    {
        var answers = new List<string>();
        var dialog = new ToolkitAlertDialogs().Show("Title", "Message", ["TRY AGAIN", "QUIT"], answers.Add);
        var buttons = Objects.FindAll<Button>(includeInactive: false);
        Assert.Equal(2, buttons.Length);
        var labels = Objects.FindAll<Label>(includeInactive: false).Select(l => l.Text).ToList();
        Assert.Contains("Title", labels);
        Assert.Contains("Message", labels);

        // The button's scene object bears the answer text as its name, and the same text must
        // reach the callback.
        buttons.Single(b => b.SceneObject.Name == "QUIT").Invoke();
        _world.Engine.Host.RunFrames(1);

        Assert.Equal(["QUIT"], answers);
        Assert.False(dialog.IsOpen);
        Assert.Empty(Objects.FindAll<Button>(includeInactive: false));
    }
}
