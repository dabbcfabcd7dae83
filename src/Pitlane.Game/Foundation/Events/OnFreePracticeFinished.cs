/*
 * Names the car whose free practice finished, not the whole session.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnFreePracticeFinished : IGameEvent
{
    public int indexCar;

    public OnFreePracticeFinished(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
