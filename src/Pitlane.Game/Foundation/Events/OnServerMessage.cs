/*
 * Signals a server message; its text is not carried here.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnServerMessage : IGameEvent
{
}
