/*
 * Signals that the next step has finished, without any data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnNextFinished : IGameEvent
{
}
