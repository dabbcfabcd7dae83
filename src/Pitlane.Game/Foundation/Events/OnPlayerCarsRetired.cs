/*
 * Signals that the player's cars have retired; no indices are given.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPlayerCarsRetired : IGameEvent
{
}
