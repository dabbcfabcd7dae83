/*
 * Signals that the grid camera should turn off, without data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnTurnOffGridCam : IGameEvent
{
}
