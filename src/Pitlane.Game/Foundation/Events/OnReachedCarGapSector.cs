/*
 * Reports a car's gap at a sector, with its position and timer. Carrying the previous gap too lets
 * a listener work out the change without keeping its own history.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnReachedCarGapSector : IGameEvent
{
    public int indexCar;
    public int position;
    public float carGap;
    public float previousCarGap;
    public float carGapTimer;
    public int indexSector;

    public OnReachedCarGapSector(int indexCar, int position, float carGap, float previousCarGap, float carGapTimer, int indexSector)
    {
        this.indexCar = indexCar;
        this.position = position;
        this.carGap = carGap;
        this.previousCarGap = previousCarGap;
        this.carGapTimer = carGapTimer;
        this.indexSector = indexSector;
    }
}
