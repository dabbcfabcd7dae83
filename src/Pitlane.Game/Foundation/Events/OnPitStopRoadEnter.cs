/*
 * Reports by index which car has entered the pit road.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPitStopRoadEnter : IGameEvent
{
    public int indexCar;

    public OnPitStopRoadEnter(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
