/*
 * Runs an alert on a headless host and follows the taps made on it. A tap beside the buttons
 * leaves it open, a tap on a button reports that button's text once and destroys the alert, and a
 * button stretched over the whole window underneath must hear neither. An alert with an empty
 * button list must throw.
 */
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class AlertDialogTests : IDisposable
{
    private readonly HeadlessHost _host = new(windowWidth: 1126, windowHeight: 2236);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tapped_button_closes_the_alert_once_with_its_text_and_touches_never_reach_below()
    {
        var below = 0;
        var screen = UiFactory.Button(UiFactory.Canvas("Screen"), "Behind", "Behind", Rendering.Color.White);
        screen.SceneObject.GetComponent<RectTransform>()!.Stretch();
        screen.OnClick.AddListener(() => below++);
        var pressed = new List<string>();
        var alert = AlertDialog.Show("Connected elsewhere", "You are connected on another device.", ["Quit", "Try again"], pressed.Add);
        _host.RunFrame();

        // A tap on the dimmer does nothing; a tap on the main button closes the alert.
        _host.ScriptedInput.Tap(new System.Numerics.Vector2(100f, 100f));
        // The scripted tap plays out over the frames that follow, so results are read only after
        // them.
        _host.RunFrames(3);
        var main = Objects.FindByName("Try again")!.GetComponent<RectTransform>()!;
        _host.ScriptedInput.Tap(main.ScreenRect.Center);
        _host.RunFrames(3);

        Assert.Equal(["Try again"], pressed);
        Assert.Equal(0, below);
        Assert.False(Objects.IsAlive(alert));
        // A closed alert answers a further press with false, even for a button it did have.
        Assert.False(alert.Press("Quit"));
    }

    [Fact]
    public void An_alert_without_buttons_is_refused()
    {
        Assert.Throws<ArgumentException>(() => AlertDialog.Show("Title", "Message", []));
    }
}
