/*
 * Reports a race finish for one car, identified by index.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRaceFinished : IGameEvent
{
    public int indexCar;

    public OnRaceFinished(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
