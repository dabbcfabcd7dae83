/*
 * Carries a car's call to pit: its tyre distance, lap, threshold index and whether it needs fuel.
 * Raising it with no race screen listening is normal.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnMustPitStop : IGameEvent
{
    public int indexCar;
    public float tireDistance;
    public int currentLap;
    public int indexThreshold;
    public bool needGas;

    public OnMustPitStop(int indexCar, float tireDistance, int currentLap, int indexThreshold, bool needGas)
    {
        this.indexCar = indexCar;
        this.tireDistance = tireDistance;
        this.currentLap = currentLap;
        this.indexThreshold = indexThreshold;
        this.needGas = needGas;
    }
}
