/*
 * Signals a season reset; listeners must reread any season data themselves.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSeasonReset : IGameEvent
{
}
