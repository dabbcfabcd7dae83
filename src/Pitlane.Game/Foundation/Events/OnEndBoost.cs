/*
 * Names the car whose boost ended, the counterpart of OnBoost.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnEndBoost : IGameEvent
{
    public int indexCar;

    public OnEndBoost(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
