/*
 * Signals the start grid and passes a time along unchecked.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnStartGrid : IGameEvent
{
    public float time;

    public OnStartGrid(float time)
    {
        this.time = time;
    }
}
