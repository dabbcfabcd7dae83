/*
 * Signals a press of start; the bus warns if nobody listens.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnPressedStart : IGameEvent
{
}
