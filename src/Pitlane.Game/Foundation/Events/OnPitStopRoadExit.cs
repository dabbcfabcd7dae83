/*
 * Reports by index which car has left the pit road.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPitStopRoadExit : IGameEvent
{
    public int indexCar;

    public OnPitStopRoadExit(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
