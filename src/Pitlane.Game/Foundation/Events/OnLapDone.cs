/*
 * Reports a finished lap for one car, with the lap number when given.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnLapDone : IGameEvent
{
    public int indexCar;
    public int currentLap;

    /// <summary>
    /// Leaves currentLap at 0, the same as passing lap 0.
    /// </summary>
    public OnLapDone(int indexCar)
    {
        this.indexCar = indexCar;
    }

    public OnLapDone(int indexCar, int currentLap)
    {
        this.indexCar = indexCar;
        this.currentLap = currentLap;
    }
}
