/*
 * Signals that the scenery camera should turn off, without data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnTurnOffSceneryCam : IGameEvent
{
}
