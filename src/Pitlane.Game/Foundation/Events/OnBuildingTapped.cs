/*
 * Signals a tap on a building without identifying which one.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnBuildingTapped : IGameEvent
{
}
