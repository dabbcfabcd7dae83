/*
 * Reports a selected qualifying tyre; same fields as OnQualifTireChanged but routed separately.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnQualifTireSelected : IGameEvent
{
    public int indexCar;
    public int tireId;

    public OnQualifTireSelected(int indexCar, int tireId)
    {
        this.indexCar = indexCar;
        this.tireId = tireId;
    }
}
