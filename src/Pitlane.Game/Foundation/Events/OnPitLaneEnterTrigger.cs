/*
 * Reports a car entering the pit lane, with its index and the live transform to follow.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnPitLaneEnterTrigger : IGameEvent
{
    public int indexCar;
    public Transform carTransform;

    public OnPitLaneEnterTrigger(int indexCar, Transform carTransform)
    {
        this.indexCar = indexCar;
        this.carTransform = carTransform;
    }
}
