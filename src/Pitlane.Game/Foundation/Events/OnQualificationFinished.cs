/*
 * Signals finished qualifying; indexCar is 0 unless assigned after construction.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnQualificationFinished : IGameEvent
{
    public int indexCar;

    public OnQualificationFinished()
    {
    }
}
