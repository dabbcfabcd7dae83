/*
 * Signals a finished building without saying which; the class is the message.
 */
namespace Pitlane.Game.Foundation;

public sealed class BuildingBuilt : IGameEvent
{
}
