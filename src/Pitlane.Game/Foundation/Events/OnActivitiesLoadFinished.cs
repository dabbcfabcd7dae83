/*
 * Signals that activities have loaded; going unheard is expected and logs no warning.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnActivitiesLoadFinished : IGameEvent
{
}
