namespace Pitlane.Game.Foundation;

/// <summary>A hold that a scene component keeps open; finishing it runs the queued callbacks once, in order.</summary>
public class Lens
{
    private readonly Queue<Action> m_callbacks = new();

    public bool IsFinished { get; private set; }

    public Queue<Action> Callbacks => m_callbacks;

    /// <summary>Queues the callback; on a finished lens the whole queue runs at once.</summary>
    public void OnFinished(Action callback)
    {
        m_callbacks.Enqueue(callback);
        if (IsFinished)
        {
            RunCallbacks();
        }
    }

    public void Finish()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        RunCallbacks();
    }

    private void RunCallbacks()
    {
        while (m_callbacks.TryDequeue(out var callback))
        {
            callback();
        }
    }
}

/// <summary>A request that the curtain stay closed, with a rate other components may read.</summary>
public sealed class CloseCurtainLens : Lens
{
    public float CurtainRate { get; set; } = 1f;
}

/// <summary>The open lenses of one kind; a lens leaves the list when it finishes.</summary>
public sealed class LensManager<T>
    where T : Lens, new()
{
    public LensManager()
    {
        ReadOnlyLenses = LensList.AsReadOnly();
    }

    public List<T> LensList { get; } = [];

    public IReadOnlyList<T> ReadOnlyLenses { get; }

    public IReadOnlyList<T> Lenses => ReadOnlyLenses;

    public bool AnyLensesExist => LensList.Count > 0;

    public T CreateLens()
    {
        var lens = new T();
        LensList.Add(lens);
        lens.OnFinished(() => LensList.Remove(lens));
        return lens;
    }
}
