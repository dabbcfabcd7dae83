/*
 * Reports a tyre switched in the UI; the type is a plain int, not a TireType.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSwitchedTireUI : IGameEvent
{
    public int indexCar;
    public int tireType;

    public OnSwitchedTireUI(int indexCar, int tireType)
    {
        this.indexCar = indexCar;
        this.tireType = tireType;
    }
}
