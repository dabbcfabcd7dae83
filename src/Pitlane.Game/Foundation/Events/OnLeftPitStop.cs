/*
 * Reports by index which car has left its pit stop.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnLeftPitStop : IGameEvent
{
    public int indexCar;

    public OnLeftPitStop(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
