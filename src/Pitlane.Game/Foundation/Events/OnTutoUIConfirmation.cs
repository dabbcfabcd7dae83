/*
 * Signals a confirmation in the tutorial UI; having no listener is normal.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnTutoUIConfirmation : IGameEvent
{
}
