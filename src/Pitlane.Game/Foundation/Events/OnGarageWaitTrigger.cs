/*
 * Pairs a waiting car with its garage, as a class apart from entering and exiting.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnGarageWaitTrigger : IGameEvent
{
    public int indexCar;
    public int indexGarage;

    public OnGarageWaitTrigger(int indexCar, int indexGarage)
    {
        this.indexCar = indexCar;
        this.indexGarage = indexGarage;
    }
}
