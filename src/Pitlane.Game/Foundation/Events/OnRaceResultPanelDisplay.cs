/*
 * Signals the display of the race result panel, without results.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRaceResultPanelDisplay : IGameEvent
{
}
