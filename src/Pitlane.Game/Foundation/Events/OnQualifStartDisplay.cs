/*
 * Signals the display at the start of qualifying, without carrying data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnQualifStartDisplay : IGameEvent
{
}
