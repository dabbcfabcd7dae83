/*
 * Reports a broken car and its retirement type; OnCarRetired has the same data, but its listeners
 * do not hear this one.
 */
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Foundation;

public sealed class OnCarBroken : IGameEvent
{
    public int indexCar;
    public RetirementType retirementType;

    public OnCarBroken(int indexCar, RetirementType retirementType)
    {
        this.indexCar = indexCar;
        this.retirementType = retirementType;
    }
}
