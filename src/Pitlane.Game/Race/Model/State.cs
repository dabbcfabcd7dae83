namespace Pitlane.Game.Race.Model;

/// <summary>
/// One step of the race flow: new, then started, then finished (completed or cancelled).
/// The owning <see cref="StateList"/> drives it with one update pass per fixed step and one
/// late-update pass per rendered frame.
/// </summary>
public abstract class State
{
    protected bool m_isStarted;
    protected bool m_isFinished;
    protected bool m_instantUpdate;
    protected bool m_isBlocking;

    protected State(bool instantUpdate)
    {
        m_instantUpdate = instantUpdate;
    }

    // Subscribed with += and -=; a finished step drops every subscription.

    /// <summary>Runs after the start hook; stays subscribed until the step finishes.</summary>
    public Action? m_OnStarted;

    /// <summary>Runs after the completion hook.</summary>
    public Action? m_OnCompleted;

    /// <summary>Runs after the cancellation hook.</summary>
    public Action? m_OnCancelled;

    public bool IsStarted => m_isStarted;

    public bool IsFinished => m_isFinished;

    public bool InstantUpdate => m_instantUpdate;

    public bool IsBlocking => m_isBlocking;

    public abstract void OnStateStarted();

    public abstract void Update(float delta);

    public abstract void LateUpdate(float delta);

    public abstract void OnStateCompleted();

    public abstract void OnStateCancelled();

    public abstract void OnDestroy();

    public void Start()
    {
        m_isStarted = true;
        OnStateStarted();
        m_OnStarted?.Invoke();
    }

    // The flags are deliberately not consulted: completing twice runs the hooks twice, but by the
    // second time every subscription has been dropped.
    public void Complete()
    {
        m_isFinished = true;
        OnStateCompleted();
        m_OnCompleted?.Invoke();
        DropSubscriptions();
        OnDestroy();
    }

    public void Cancel()
    {
        m_isFinished = true;
        OnStateCancelled();
        m_OnCancelled?.Invoke();
        DropSubscriptions();
    }

    public void Block() => m_isBlocking = true;

    public void Unblock() => m_isBlocking = false;

    /// <summary>Makes the step new again; subscriptions stay, blocking and instant update are cleared.</summary>
    public void Reset()
    {
        m_isStarted = false;
        m_isFinished = false;
        m_instantUpdate = false;
        m_isBlocking = false;
    }

    private void DropSubscriptions()
    {
        m_OnCompleted = null;
        m_OnCancelled = null;
        m_OnStarted = null;
    }
}
