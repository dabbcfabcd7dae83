/*
 * Signals the daily reset; listeners fetch whatever state they need themselves.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnDailyReset : IGameEvent
{
}
