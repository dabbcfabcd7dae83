/*
 * Carries an AI car's pit call with a tyre id, unlike OnMustPitStop.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnMustPitStopAI : IGameEvent
{
    public int indexCar;
    public int tireID;

    public OnMustPitStopAI(int indexCar, int tireID)
    {
        this.indexCar = indexCar;
        this.tireID = tireID;
    }
}
