namespace Pitlane.Game.Foundation;

public sealed class OnHQScenesLoaded : IGameEvent
{
}
