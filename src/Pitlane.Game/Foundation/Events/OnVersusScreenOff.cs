/*
 * Signals that the versus screen is off, without carrying data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnVersusScreenOff : IGameEvent
{
}
