/*
 * Passes the confirmed state of the next button as a flag.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnNextButtonConfirmed : IGameEvent
{
    public bool nextStatus;

    public OnNextButtonConfirmed(bool nextStatus)
    {
        this.nextStatus = nextStatus;
    }
}
