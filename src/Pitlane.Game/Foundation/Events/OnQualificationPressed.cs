/*
 * Signals a press of the qualifying button, without carrying any data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnQualificationPressed : IGameEvent
{
}
