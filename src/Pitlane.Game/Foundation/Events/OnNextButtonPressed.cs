/*
 * Signals a press of the next button; OnNextButtonConfirmed carries the status.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnNextButtonPressed : IGameEvent
{
}
