namespace Pitlane.Game.Foundation;

public sealed class InitiateInventoryPanel : IGameEvent
{
}
