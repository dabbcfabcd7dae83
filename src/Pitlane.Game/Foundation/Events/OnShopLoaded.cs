/*
 * Signals a loaded shop; the bus warns if nobody listens.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnShopLoaded : IGameEvent
{
}
