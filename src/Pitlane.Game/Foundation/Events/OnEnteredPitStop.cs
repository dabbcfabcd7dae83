/*
 * Names the car that entered the pit stop, by index.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnEnteredPitStop : IGameEvent
{
    public int indexCar;

    public OnEnteredPitStop(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
