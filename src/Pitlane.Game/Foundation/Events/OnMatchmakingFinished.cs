/*
 * Signals the end of matchmaking; it carries no result or opponents.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnMatchmakingFinished : IGameEvent
{
}
