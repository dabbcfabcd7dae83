using Pitlane.Engine;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression.Tracks;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// At each headquarters entry after the tutorial, once the headquarters is up: a team still
/// without a name of its own gets the welcome panel, as soon as nothing else is in front of the
/// home (a calendar, a pack opening, a level-up), so the panel never opens under or over them.
/// </summary>
public sealed class WelcomeCheck : Component
{
    private int m_frames;

    protected override void Update()
    {
        if (++m_frames < 3 || Objects.FindFirst<Foundation.ChangeScene>() is { isLoading: true })
        {
            return;
        }

        var users = UserService.Instance;
        if (users.GetUserTutorialState() != (int)TutorialState.DONE || !WelcomePanel.NeedsName(users.User))
        {
            Enabled = false;
            return;
        }

        if (SomethingInFront())
        {
            return;
        }

        Enabled = false;
        UIService.Instance?.ActivateWelcomePanel();
    }

    /// <summary>Whether a popup, the pack opening, the settings or a progression panel is showing over the headquarters.</summary>
    public static bool SomethingInFront()
    {
        if (PopupController.Instance is { } host && Objects.IsAlive(host) && host.IsShown && host.AnyPopupShown())
        {
            return true;
        }

        if (UIService.Instance is { } ui && (ui.IsPAckopeningPanelOpen || ui.optionsMenu is { IsShown: true }))
        {
            return true;
        }

        return ProgressionManager.Instance is { } progression && (progression.isSomethingOpen || ProgressionManager.AnyProgressionShown());
    }
}
