/*
 * Reports by index which car has entered its pit garage.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPitStopGarageEnter : IGameEvent
{
    public int indexCar;

    public OnPitStopGarageEnter(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
