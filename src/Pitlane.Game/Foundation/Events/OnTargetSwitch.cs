/*
 * Reports a target switch to the car with this index.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnTargetSwitch : IGameEvent
{
    public int indexCar;

    public OnTargetSwitch(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
