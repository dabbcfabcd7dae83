using Pitlane.Engine;
using Pitlane.Game.DevTools;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// Opens what a fixture's scene values ask for once the headquarters is up ("open": "options",
/// or "popup" with "popup" naming the template; "panel": a page number), so a screen of the shell
/// can be opened alone for its picture.
/// </summary>
public sealed class ShellFixtureOpener : Component
{
    private int m_frames;

    protected override void Update()
    {
        if (++m_frames < 3 || FixtureScene.Parameters is null)
        {
            return;
        }

        Enabled = false;
        var ui = UIService.Instance;
        if (FixtureScene.GetInt("panel") is { } panel)
        {
            ui?.GoToPanel(panel);
        }

        switch (FixtureScene.GetString("open"))
        {
            case "options":
                ui?.ShowOptionsMenu(true);
                break;
            case "popup" when FixtureScene.GetString("popup") is { } name:
                PopupController.Ensure().OpenPanel(name, true, true, true);
                break;
        }
    }
}
