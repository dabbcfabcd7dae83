/*
 * Signals a weekly reset; listeners must reread what depends on it.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnWeeklyReset : IGameEvent
{
}
