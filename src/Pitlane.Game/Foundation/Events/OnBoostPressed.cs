/*
 * Names the car whose boost was pressed; confirmation has its own event.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnBoostPressed : IGameEvent
{
    public int indexCar;

    public OnBoostPressed(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
