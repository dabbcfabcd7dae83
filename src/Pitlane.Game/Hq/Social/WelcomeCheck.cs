using Pitlane.Engine;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// At each headquarters entry after the tutorial, once the headquarters is up: a team still
/// without a name of its own gets the welcome panel.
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

        Enabled = false;
        var users = UserService.Instance;
        if (users.GetUserTutorialState() == (int)TutorialState.DONE && WelcomePanel.NeedsName(users.User))
        {
            Shell.UIService.Instance?.ActivateWelcomePanel();
        }
    }
}
