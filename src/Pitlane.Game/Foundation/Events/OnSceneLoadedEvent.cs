/*
 * Signals a loaded scene; listeners cannot tell which from the event.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSceneLoadedEvent : IGameEvent
{
}
