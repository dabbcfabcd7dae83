/*
 * Signals the auto-race button's release, the counterpart of OnAutoRaceButtonDown.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnAutoRaceButtonUp : IGameEvent
{
}
