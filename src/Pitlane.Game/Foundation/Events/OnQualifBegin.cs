/*
 * Signals the beginning of qualifying, separately from OnQualifStartDisplay, without data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnQualifBegin : IGameEvent
{
}
