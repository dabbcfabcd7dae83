namespace Pitlane.Game.Foundation;

public sealed class OnActivitiesLoadFinished : IGameEvent
{
}
