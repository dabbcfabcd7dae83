/*
 * Signals the auto-race button's press; its release is OnAutoRaceButtonUp.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnAutoRaceButtonDown : IGameEvent
{
}
