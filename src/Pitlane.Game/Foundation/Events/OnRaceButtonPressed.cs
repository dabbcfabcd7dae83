/*
 * Signals a press of the race button; OnRaceLaunched is separate.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRaceButtonPressed : IGameEvent
{
}
