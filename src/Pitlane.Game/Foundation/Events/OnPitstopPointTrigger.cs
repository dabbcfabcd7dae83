/*
 * Reports a car reaching a pit stop point, pairing the car's index with a garage index and a live
 * transform.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnPitstopPointTrigger : IGameEvent
{
    public int indexCar;
    public int indexGarage;
    public Transform transform;

    public OnPitstopPointTrigger(int indexCar, int indexGarage, Transform transform)
    {
        this.indexCar = indexCar;
        this.indexGarage = indexGarage;
        this.transform = transform;
    }
}
