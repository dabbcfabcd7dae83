namespace Pitlane.Game.Foundation;

/// <summary>
/// Marker of every game event. The bus routes an event by its exact class, never by a base class
/// or an interface it also implements.
/// </summary>
public interface IGameEvent
{
}
