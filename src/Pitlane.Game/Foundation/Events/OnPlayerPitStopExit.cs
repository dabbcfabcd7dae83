/*
 * Reports by index which player's car has left its pit stop.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPlayerPitStopExit : IGameEvent
{
    public int indexCar;

    public OnPlayerPitStopExit(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
