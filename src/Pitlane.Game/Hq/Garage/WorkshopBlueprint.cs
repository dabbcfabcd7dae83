using Pitlane.Engine;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Garage;

/// <summary>The workshop's way to more blueprints: the shop, once the tutorial is over.</summary>
public sealed class WorkshopBlueprint : Component
{
    public void GoToShop()
    {
        if (UserService.Instance.GetUserTutorialState() > (int)TutorialState.DONE - 1)
        {
            BottomPanelController.Instance?.OnShopClicked();
        }
    }
}
