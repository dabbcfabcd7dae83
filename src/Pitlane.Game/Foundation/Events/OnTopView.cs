/*
 * Passes the top view state as a flag, not a toggle.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnTopView : IGameEvent
{
    public bool value;

    public OnTopView(bool value)
    {
        this.value = value;
    }
}
