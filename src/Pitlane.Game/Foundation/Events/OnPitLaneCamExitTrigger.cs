/*
 * Reports a car passing the pit lane's camera exit, with its live transform for listeners to
 * follow.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnPitLaneCamExitTrigger : IGameEvent
{
    public int indexCar;
    public Transform carTransform;

    public OnPitLaneCamExitTrigger(int indexCar, Transform carTransform)
    {
        this.indexCar = indexCar;
        this.carTransform = carTransform;
    }
}
