/*
 * Names the car whose boost was confirmed, separately from the press itself.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnBoostConfirmed : IGameEvent
{
    public int indexCar;

    public OnBoostConfirmed(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
