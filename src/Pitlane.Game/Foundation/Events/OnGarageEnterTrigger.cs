/*
 * Pairs a car with a garage; both are plain integers, so mind the argument order.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnGarageEnterTrigger : IGameEvent
{
    public int indexCar;
    public int indexGarage;

    public OnGarageEnterTrigger(int indexCar, int indexGarage)
    {
        this.indexCar = indexCar;
        this.indexGarage = indexGarage;
    }
}
