/*
 * Signals a league promotion; listeners must look up the league themselves.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnLeagueUp : IGameEvent
{
}
