/*
 * Tells listeners which car reached the last metres and whether it is the player's own.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnLastMetersReached : IGameEvent
{
    public int indexCar;
    public bool isMyCar;

    public OnLastMetersReached(int indexCar, bool isMyCar)
    {
        this.indexCar = indexCar;
        this.isMyCar = isMyCar;
    }
}
