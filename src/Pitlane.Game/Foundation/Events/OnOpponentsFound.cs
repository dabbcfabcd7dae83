/*
 * Signals that opponents were found; the event does not list them.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnOpponentsFound : IGameEvent
{
}
