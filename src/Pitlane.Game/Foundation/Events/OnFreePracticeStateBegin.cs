/*
 * Signals that the free practice state begins; it carries no data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnFreePracticeStateBegin : IGameEvent
{
}
