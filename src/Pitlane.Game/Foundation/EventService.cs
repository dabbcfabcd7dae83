using Pitlane.Engine;
using Pitlane.Game.Player;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The game-wide bus of typed game events. Delivery happens at once, on the raiser's call, to the
/// listeners of the event's exact class in the order they registered. The bus lives on an object
/// of the first scene, survives scene loads and never creates itself.
/// </summary>
public class EventService : Component
{
    /// <summary>When true the queue pump stops early in a frame, once its budget is spent.</summary>
    public bool LimitQueueProcesing;

    /// <summary>The pump's budget in seconds, counted as delivered events times the frame duration.</summary>
    public float QueueProcessTime;

    // One bus per running game: tests run several side by side, and one's events must never reach another.
    private static readonly PerRuntime<EventService> s_Instance = new();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (string Text, bool Expected)> s_noListenerMessages = new();

    private readonly Queue<IGameEvent> m_eventQueue = new();

    // Lists are replaced, never changed in place, so a delivery keeps walking the list that stood
    // when it began while listeners register or leave.
    private readonly Dictionary<Type, EventDelegate<IGameEvent>[]> delegates = [];
    // Each callback with its wrapper and the class it listens to, so removal finds it whichever
    // type argument the remover names.
    private readonly Dictionary<Delegate, (Type Type, EventDelegate<IGameEvent> Wrapper)> delegateLookup = new(SameCallback.Comparer);
    private readonly Dictionary<EventDelegate<IGameEvent>, Delegate> onceLookups = [];

    /// <summary>
    /// The bus of the loaded scenes, or none; it is looked up, never created. Code that runs with no
    /// engine at all (a headless race, a data check) simply finds none.
    /// </summary>
    public static EventService? Instance
    {
        get
        {
            var known = s_Instance.Value;
            if (!Objects.IsAlive(known))
            {
                known = EngineRuntime.Current is null ? null : Objects.FindFirst<EventService>();
                s_Instance.Value = known;
            }

            return known;
        }
    }

    public void AddListener<T>(EventDelegate<T> del)
        where T : IGameEvent => Register(del, once: false);

    public void AddListenerOnce<T>(EventDelegate<T> del)
        where T : IGameEvent => Register(del, once: true);

    public void RemoveListener<T>(EventDelegate<T> del)
        where T : IGameEvent
    {
        if (!delegateLookup.Remove(del, out var entry))
        {
            return;
        }

        Unlist(entry.Type, entry.Wrapper);
        onceLookups.Remove(entry.Wrapper);
    }

    public bool HasListener<T>(EventDelegate<T> del)
        where T : IGameEvent => delegateLookup.ContainsKey(del);

    /// <summary>Drops every listener; the player service then registers its own listeners again.</summary>
    public void RemoveAll()
    {
        delegates.Clear();
        delegateLookup.Clear();
        onceLookups.Clear();
        RegisterPermanentListeners();
    }

    /// <summary>Told of every event raised, before its listeners (the allocation probe counts the records with it).</summary>
    public Action<IGameEvent>? Raised { get; set; }

    public void TriggerEvent(IGameEvent e)
    {
        Raised?.Invoke(e);
        var type = e.GetType();
        if (!delegates.TryGetValue(type, out var listeners))
        {
            var (text, expected) = NoListenersMessage(type);
            if (expected)
            {
                Log.Debug(text);
            }
            else
            {
                Log.Warning(text);
            }

            return;
        }

        foreach (var wrapper in listeners)
        {
            wrapper(e);
        }

        if (onceLookups.Count == 0 || !delegates.TryGetValue(type, out var current))
        {
            return;
        }

        foreach (var wrapper in current)
        {
            // Only once-registrations that took part in this delivery end here; one that joined
            // during the delivery keeps its turn for the next event.
            if (Array.IndexOf(listeners, wrapper) >= 0 && onceLookups.Remove(wrapper, out var callback))
            {
                Unlist(type, wrapper);
                delegateLookup.Remove(callback);
            }
        }
    }

    public bool QueueEvent(IGameEvent e)
    {
        if (!delegates.ContainsKey(e.GetType()))
        {
            Log.Warning("EventManager: QueueEvent failed due to no listeners for event: " + e.GetType().Name);
            return false;
        }

        m_eventQueue.Enqueue(e);
        return true;
    }

    /// <summary>Delivers queued events, oldest first; called once per frame and by fast-forward loops.</summary>
    public void ProcessQueue(float frameDuration)
    {
        var spent = 0f;
        while (m_eventQueue.Count > 0)
        {
            if (LimitQueueProcesing && spent > QueueProcessTime)
            {
                return;
            }

            TriggerEvent(m_eventQueue.Dequeue());
            if (LimitQueueProcesing)
            {
                spent += frameDuration;
            }
        }
    }

    internal int ListenerCount<T>()
        where T : IGameEvent => delegates.TryGetValue(typeof(T), out var list) ? list.Length : 0;

    internal int QueuedCount => m_eventQueue.Count;

    // Built once per class for the whole process (buses of side-by-side runtimes share it): a race
    // raises thousands of events nobody listens to, and a message made afresh for each, logged or
    // not, was most of what a race step allocated besides the events themselves.
    private static (string Text, bool Expected) NoListenersMessage(Type type) =>
        s_noListenerMessages.GetOrAdd(type, static t => ("Event: " + t.Name + " has no listeners", t.IsDefined(typeof(HeardIfWantedAttribute), false)));

    private void Register<T>(EventDelegate<T> del, bool once)
        where T : IGameEvent
    {
        if (delegateLookup.ContainsKey(del))
        {
            return;
        }

        EventDelegate<IGameEvent> wrapper = e => del((T)e);
        delegateLookup[del] = (typeof(T), wrapper);
        delegates[typeof(T)] = delegates.TryGetValue(typeof(T), out var list) ? [.. list, wrapper] : [wrapper];
        if (once)
        {
            onceLookups[wrapper] = del;
        }
    }

    private void Unlist(Type type, EventDelegate<IGameEvent> wrapper)
    {
        if (!delegates.TryGetValue(type, out var list))
        {
            return;
        }

        var index = Array.IndexOf(list, wrapper);
        if (index < 0)
        {
            return;
        }

        if (list.Length == 1)
        {
            delegates.Remove(type);
            return;
        }

        delegates[type] = [.. list.AsSpan(0, index), .. list.AsSpan(index + 1)];
    }

    protected override void Awake()
    {
        if (!Objects.IsAlive(s_Instance.Value))
        {
            s_Instance.Value = this;
        }

        Objects.KeepAcrossScenes(SceneObject);
        RegisterPermanentListeners();
    }

    protected override void Update() => ProcessQueue(Time.DeltaTime);

    protected override void OnApplicationQuit()
    {
        RemoveAll();
        m_eventQueue.Clear();
        s_Instance.Value = null;
    }

    private static void RegisterPermanentListeners() => UserService.Instance.RegisterUserServiceEvents();
}
