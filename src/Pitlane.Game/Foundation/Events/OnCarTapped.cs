/*
 * Signals a tap on a car without saying which car.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnCarTapped : IGameEvent
{
}
