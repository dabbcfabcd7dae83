/*
 * Signals loaded headquarters scenes without data; having no listener is normal.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnHQScenesLoaded : IGameEvent
{
}
