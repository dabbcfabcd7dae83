/*
 * Pairs two car indices; their order matters, since both are plain integers.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnCarOvertaken : IGameEvent
{
    public int indexCar;
    public int otherCar;

    public OnCarOvertaken(int indexCar, int otherCar)
    {
        this.indexCar = indexCar;
        this.otherCar = otherCar;
    }
}
