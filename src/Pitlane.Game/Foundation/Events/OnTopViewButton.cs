/*
 * Passes the top view button's state, routed separately from OnTopView.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnTopViewButton : IGameEvent
{
    public bool value;

    public OnTopViewButton(bool value)
    {
        this.value = value;
    }
}
