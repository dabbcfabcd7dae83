/*
 * Covers both outcomes in one class: value says whether indexCar can boost now.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnBoostPossible : IGameEvent
{
    public int indexCar;
    public bool value;

    public OnBoostPossible(int indexCar, bool value)
    {
        this.indexCar = indexCar;
        this.value = value;
    }
}
