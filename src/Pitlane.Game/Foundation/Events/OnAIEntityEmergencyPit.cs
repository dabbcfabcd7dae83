/*
 * Identifies by index the AI car making an emergency pit stop.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnAIEntityEmergencyPit : IGameEvent
{
    public int indexCar;

    public OnAIEntityEmergencyPit(int indexCar)
    {
        this.indexCar = indexCar;
    }
}
