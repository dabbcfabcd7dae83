/*
 * Signals loaded tips; the tips themselves are not carried here.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnTipsLoaded : IGameEvent
{
}
