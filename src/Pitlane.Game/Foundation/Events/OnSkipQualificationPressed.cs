/*
 * Signals a press to skip qualifying, separately from OnQualificationPressed.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSkipQualificationPressed : IGameEvent
{
}
