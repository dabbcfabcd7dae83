/*
 * Reports by index which car has left its pit garage.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPitStopGarageExit : IGameEvent
{
    public int indexCar;

    public OnPitStopGarageExit(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
