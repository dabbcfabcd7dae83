/*
 * Passes the step number; the previous step is not carried.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnStepChanged : IGameEvent
{
    public int step;

    public OnStepChanged(int step)
    {
        this.step = step;
    }
}
