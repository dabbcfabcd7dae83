/*
 * Signals loaded leaderboards without data; the bus warns if nobody listens.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnLeaderboardsLoaded : IGameEvent
{
}
