/*
 * Signals the end of the grid sequence; it carries no data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnGridSequenceEnded : IGameEvent
{
}
