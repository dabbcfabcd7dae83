using System.Collections;

namespace Pitlane.Engine;

/// <summary>
/// Behaviour attached to a scene object. Callbacks, in lifecycle order: <see cref="Awake"/> (inside
/// AddComponent when the object is active in the hierarchy, else at its first activation),
/// <see cref="OnEnable"/>, <see cref="Start"/> (before the first update), then per frame
/// <see cref="FixedUpdate"/> (zero or more), <see cref="Update"/>, <see cref="LateUpdate"/>; and
/// <see cref="OnDisable"/> / <see cref="OnDestroy"/> at the end. Errors thrown by a callback are
/// logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _owner?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public ComponentState State { get; internal set; } = ComponentState.Added;

    /// <summary>
    /// Enabled components of objects active in the hierarchy receive per-frame calls. Switching it
    /// runs OnEnable / OnDisable when the object is active.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_owner is not null && !IsDestroyed && State != ComponentState.Added && _owner.ActiveInHierarchy)
            {
                if (value)
                {
                    _owner.Runtime.Lifecycle.Enable(this);
                }
                else
                {
                    _owner.Runtime.Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _owner is not null && _owner.ActiveInHierarchy;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts an iterator routine owned by this component; it runs at once up to its first wait.
    /// Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>,
    /// <see cref="WaitForFixedStep"/>, another IEnumerator (run nested) or a <see cref="Routine"/>
    /// or any <see cref="IWaitCondition"/>. The routine stops when this component is destroyed or
    /// its object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneObject.Runtime.Routines.Start(this, routine, null);
    }

    /// <summary>Starts the parameterless IEnumerator method of that name on this component.</summary>
    public Routine StartRoutine(string methodName) => SceneObject.Runtime.Routines.StartByName(this, methodName);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine of this component started by that method name.</summary>
    public void StopRoutine(string methodName) => _owner?.Runtime.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => _owner?.Runtime.Routines.StopAll(this);

    // ---- timed calls by name --------------------------------------------------------------

    /// <summary>Calls the parameterless method of that name after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => SceneObject.Runtime.Invokes.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the method after <paramref name="delaySeconds"/>, then every <paramref name="intervalSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float intervalSeconds) =>
        SceneObject.Runtime.Invokes.Schedule(this, methodName, delaySeconds, intervalSeconds);

    public void CancelInvoke() => _owner?.Runtime.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => _owner?.Runtime.Invokes.Cancel(this, methodName);

    /// <summary>Whether a call of that name is pending on this component.</summary>
    public bool IsInvoking(string methodName) => _owner?.Runtime.Invokes.IsPending(this, methodName) ?? false;

    /// <summary>Whether any call is pending on this component.</summary>
    public bool IsInvoking() => _owner?.Runtime.Invokes.IsPending(this, null) ?? false;

    // ---- lifecycle hooks ------------------------------------------------------------------

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>True when the application goes to the background (window unfocused or minimised), false on return.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called on a copy made by Instantiate before its Awake, to deep-copy state that must not be shared.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    // ---- engine bookkeeping ---------------------------------------------------------------

    /// <summary>OnEnable was delivered and OnDisable not yet.</summary>
    internal bool EnableDelivered;

    internal bool StartQueued;

    internal int RoutineCount;

    internal bool Attached => _owner is not null;

    internal void AttachTo(SceneObject owner) => _owner = owner;

    /// <summary>Engine-side hooks for built-in components (render lists, audio voices); game code uses Awake/OnDestroy.</summary>
    internal virtual void OnEngineAwake()
    {
    }

    internal virtual void OnEngineDestroy()
    {
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy.State = ComponentState.Added;
        copy.EnableDelivered = false;
        copy.StartQueued = false;
        copy.RoutineCount = 0;
        copy.IsDestroyed = false;
        copy.IsDestroyPending = false;
        copy.Destroying = false;
        copy.RenewSerial();
        return copy;
    }
}
