namespace Pitlane.Game.Foundation;

public sealed class InitiateRaceReward : IGameEvent
{
}
