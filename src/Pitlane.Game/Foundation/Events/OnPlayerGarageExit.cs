/*
 * Reports a player's car leaving its garage, with separate indices for car and garage and the
 * car's live transform.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnPlayerGarageExit : IGameEvent
{
    public int indexCar;
    public int indexGarage;
    public Transform carTransform;

    public OnPlayerGarageExit(int indexCar, int indexGarage, Transform carTransform)
    {
        this.indexCar = indexCar;
        this.indexGarage = indexGarage;
        this.carTransform = carTransform;
    }
}
