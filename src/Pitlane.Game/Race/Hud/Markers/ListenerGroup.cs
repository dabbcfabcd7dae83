using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// A marker's listeners on one event bus, added together and dropped together: set up again on
/// another bus (or the same), the earlier ones go first, so a rebuilt marker never hears twice.
/// </summary>
public sealed class ListenerGroup
{
    private readonly List<Action> m_removals = [];
    private EventService? m_events;

    /// <summary>Drops the listeners there were and listens on <paramref name="events"/> from now on.</summary>
    public ListenerGroup Listen(EventService events)
    {
        Clear();
        m_events = events;
        return this;
    }

    public ListenerGroup On<T>(EventDelegate<T> handler)
        where T : IGameEvent
    {
        var events = m_events ?? throw new InvalidOperationException("A listener group listens on a bus only once given one.");
        events.AddListener(handler);
        m_removals.Add(() => events.RemoveListener(handler));
        return this;
    }

    public void Clear()
    {
        foreach (var remove in m_removals)
        {
            remove();
        }

        m_removals.Clear();
        m_events = null;
    }
}
