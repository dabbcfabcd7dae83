using Pitlane.Engine;
using Pitlane.Game.DevTools;
using Pitlane.Game.Hq.Customization;
using Pitlane.Game.Hq.Liveries;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// Opens what a fixture's "mainview" scene value asks for once the main view is up, so each of its
/// screens can be opened alone for its picture: "customization" (livery B previewed),
/// "paintchange" (the change to livery B held halfway), "purchase" (the question for livery B,
/// answered yes when "press" is "buy"),
/// "presentation" (a new car presented, held at 4 s or at the seconds of "at").
/// </summary>
public sealed class MainViewFixtureOpener : Component
{
    public const int WaitFrames = 60;
    public const float PresentationTime = 4f;

    private int m_frames;

    public MainViewCarManager? display;

    protected override void Update()
    {
        if (++m_frames < WaitFrames || FixtureScene.GetString("mainview") is not { } what || display is null)
        {
            return;
        }

        Enabled = false;
        if (what == "presentation")
        {
            display.StartNewPurchaseModeAnim();
            var at = float.TryParse(FixtureScene.GetString("at"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) ? seconds : PresentationTime;
            display.Advance(at, 1f / 30f);
            // Held there for the picture.
            display.Enabled = false;
            return;
        }

        var screen = CustomizationManager.Instance;
        screen.OpenCustomization();
        if (screen.liveryClones.Count > 1)
        {
            screen.liveryClones[1].toggle!.IsOn = true;
        }

        var switcher = LiverySwitcher.Instance;
        if (what == "paintchange")
        {
            switcher.Step(LiverySwitcher.liverySwitchDuration / 2f);
            switcher.Enabled = false;
        }
        else
        {
            switcher.Step(LiverySwitcher.liverySwitchDuration);
            switcher.Step(0f);
        }

        if (what == "purchase" && ValidationPopup.Open(screen) is { } popup && FixtureScene.GetString("press") == "buy")
        {
            // The purchase made as the player makes it, for runs that check it was kept.
            popup.ConfirmButton?.Invoke();
        }
    }
}
