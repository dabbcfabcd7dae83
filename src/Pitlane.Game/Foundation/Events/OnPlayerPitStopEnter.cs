/*
 * Reports a player's car entering its pit stop; the transform comes before the index in the
 * constructor.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnPlayerPitStopEnter : IGameEvent
{
    public Transform carTransform;
    public int indexCar;

    public OnPlayerPitStopEnter(Transform carTransform, int indexCar)
    {
        this.carTransform = carTransform;
        this.indexCar = indexCar;
    }
}
