/*
 * Signals one car's arrival without an index, so listeners can count but not identify.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnCarArrived : IGameEvent
{
}
