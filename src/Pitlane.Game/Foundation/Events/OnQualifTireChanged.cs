/*
 * Reports a changed qualifying tyre as a car index and tyre id.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnQualifTireChanged : IGameEvent
{
    public int indexCar;
    public int tireId;

    public OnQualifTireChanged(int indexCar, int tireId)
    {
        this.indexCar = indexCar;
        this.tireId = tireId;
    }
}
