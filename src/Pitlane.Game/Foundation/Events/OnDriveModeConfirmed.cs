/*
 * Reports the driver state confirmed for one car, so listeners can apply it without asking the
 * car.
 */
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Foundation;

public sealed class OnDriveModeConfirmed : IGameEvent
{
    public int indexCar;
    public DriverState driverState;

    public OnDriveModeConfirmed(int indexCar, DriverState driverState)
    {
        this.indexCar = indexCar;
        this.driverState = driverState;
    }
}
