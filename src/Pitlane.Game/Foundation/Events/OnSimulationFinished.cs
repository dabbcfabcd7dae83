/*
 * Reports by index the car whose simulation has finished.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSimulationFinished : IGameEvent
{
    public int indexCar;

    public OnSimulationFinished(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
