/*
 * Reports a car and a boost count; the car index comes first.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnGaveBoost : IGameEvent
{
    public int indexCar;
    public int boostCount;

    public OnGaveBoost(int indexCar, int boostCount)
    {
        this.indexCar = indexCar;
        this.boostCount = boostCount;
    }
}
