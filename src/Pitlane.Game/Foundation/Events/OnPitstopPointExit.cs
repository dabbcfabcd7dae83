/*
 * Reports by index which car has left a pit stop point.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPitstopPointExit : IGameEvent
{
    public int indexCar;

    public OnPitstopPointExit(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
