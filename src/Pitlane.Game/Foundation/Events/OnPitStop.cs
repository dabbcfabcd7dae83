/*
 * Reports a car's pit stop and its tyre as a TireType, where OnMustPitStopAI uses an int id.
 */
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Foundation;

public sealed class OnPitStop : IGameEvent
{
    public int indexCar;
    public TireType tireType;

    public OnPitStop(int indexCar, TireType tireType)
    {
        this.indexCar = indexCar;
        this.tireType = tireType;
    }
}
