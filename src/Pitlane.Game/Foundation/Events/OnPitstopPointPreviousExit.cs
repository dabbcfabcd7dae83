/*
 * Reports a car's exit at the previous point, separately from OnPitstopPointExit.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPitstopPointPreviousExit : IGameEvent
{
    public int indexCar;

    public OnPitstopPointPreviousExit(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
