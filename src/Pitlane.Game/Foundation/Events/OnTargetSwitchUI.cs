/*
 * Carries OnTargetSwitch's data for the UI, routed as its own class.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnTargetSwitchUI : IGameEvent
{
    public int indexCar;

    public OnTargetSwitchUI(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
