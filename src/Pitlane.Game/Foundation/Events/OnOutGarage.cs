/*
 * Passes on the live transform of the car that left the garage.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnOutGarage : IGameEvent
{
    public Transform carTransform;

    public OnOutGarage(Transform carTransform)
    {
        this.carTransform = carTransform;
    }
}
