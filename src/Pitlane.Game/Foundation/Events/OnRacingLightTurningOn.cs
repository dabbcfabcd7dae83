/*
 * Reports which racing light is turning on, by its index.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRacingLightTurningOn : IGameEvent
{
    public int index;

    public OnRacingLightTurningOn(int index)
    {
        this.index = index;
    }
}
