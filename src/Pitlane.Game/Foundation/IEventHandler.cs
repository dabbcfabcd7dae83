namespace Pitlane.Game.Foundation;

/// <summary>The listener side of one event class; a listener implements it once per class it handles.</summary>
public interface IEventHandler<in T>
    where T : IGameEvent
{
    void Handle(T eventData);
}
