namespace Pitlane.Game.Foundation;

public sealed class OnTutoUIConfirmation : IGameEvent
{
}
