/*
 * Reports a retired car with its retirement type, apart from OnCarBroken, so code interested in
 * both must register twice.
 */
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Foundation;

public sealed class OnCarRetired : IGameEvent
{
    public int indexCar;
    public RetirementType retirementType;

    public OnCarRetired(int indexCar, RetirementType retirementType)
    {
        this.indexCar = indexCar;
        this.retirementType = retirementType;
    }
}
