namespace Pitlane.Game.Foundation;

public sealed class OnRaceLaunched : IGameEvent
{
}
