/*
 * Signals the end of the race countdown, without carrying data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRaceCountdownFinished : IGameEvent
{
}
