/*
 * Pairs a car with the garage it exits and also hands over the car's Transform, which the enter
 * and wait events lack.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnGarageExitTrigger : IGameEvent
{
    public int indexCar;
    public int indexGarage;
    public Transform carTransform;

    public OnGarageExitTrigger(int indexCar, int indexGarage, Transform carTransform)
    {
        this.indexCar = indexCar;
        this.indexGarage = indexGarage;
        this.carTransform = carTransform;
    }
}
