/*
 * Signals a start grid switch, with a delay for listeners to apply.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnStartGridSwitch : IGameEvent
{
    public float delay;

    public OnStartGridSwitch(float delay)
    {
        this.delay = delay;
    }
}
