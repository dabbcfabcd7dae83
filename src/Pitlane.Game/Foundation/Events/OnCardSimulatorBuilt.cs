/*
 * Signals that the card simulator is built; it carries no data.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnCardSimulatorBuilt : IGameEvent
{
}
