/*
 * Names the boosting car; listeners here do not hear the other boost events.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnBoost : IGameEvent
{
    public int indexCar;

    public OnBoost(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
