/*
 * Reports a car leaving the pit lane, by index without a transform.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPitLaneExitTrigger : IGameEvent
{
    public int indexCar;

    public OnPitLaneExitTrigger(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
