/*
 * Signals a started race; unlike OnRaceLaunched, it expects a listener.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRaceStarted : IGameEvent
{
}
