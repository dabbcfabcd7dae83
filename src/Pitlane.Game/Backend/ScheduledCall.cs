namespace Pitlane.Game.Backend;

/// <summary>One delayed action of <see cref="BackendScheduler"/>; it can be cancelled until it runs.</summary>
public sealed class ScheduledCall
{
    private readonly Action m_action;

    internal ScheduledCall(double due, Action action)
    {
        Due = due;
        m_action = action;
    }

    internal double Due { get; }

    public bool IsCancelled { get; private set; }

    public bool HasRun { get; private set; }

    public bool IsPending => !IsCancelled && !HasRun;

    public void Cancel() => IsCancelled = true;

    internal void Run()
    {
        if (!IsPending)
        {
            return;
        }

        HasRun = true;
        m_action();
    }
}
