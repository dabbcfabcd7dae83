/*
 * Signals that the database is built, for listeners registered by then; late ones miss it.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnDataBaseBuilt : IGameEvent
{
}
