/*
 * Keeps one sorted list of components for each of the fixed, update and late phases, plus a queue
 * of components waiting for Start. Register puts a component in the pending list of the phases it
 * overrides, and Run merges that list before calling anything. Only components that
 * RunPendingStarts has moved to Started are called, so starts must run before a phase for new
 * components to take part in it. Compact drops destroyed entries and must not run inside a phase,
 * which walks its list by index.
 */
namespace Pitlane.Engine;

/// <summary>
/// Per-frame calls in execution order. Components join their phase lists when they awake; joins
/// made during a phase take effect at the next phase, so a list is never reshaped while it runs.
/// Steady-state dispatch allocates nothing.
/// </summary>
internal sealed class Dispatcher(EngineRuntime runtime)
{
    private static readonly Predicate<Component> s_dead = static c => c.IsDestroyed;
    /// <summary>
    /// List.Sort is not stable, so the serial decides between equal orders: with order 0 twice,
    /// serial 7 runs before serial 9.
    /// </summary>
    private static readonly Comparison<Component> s_byOrder = static (a, b) =>
    {
        var byOrder = ComponentTypeInfo.Of(a.GetType()).Order.CompareTo(ComponentTypeInfo.Of(b.GetType()).Order);
        return byOrder != 0 ? byOrder : a.Serial.CompareTo(b.Serial);
    };

    private static readonly Comparer<Component> s_comparer = Comparer<Component>.Create(s_byOrder);

    private readonly PhaseList _fixed = new();
    private readonly PhaseList _update = new();
    private readonly PhaseList _late = new();
    /// <summary>
    /// Swapped with the batch list each round, so a Start that queues others adds to this list and
    /// not to the one being enumerated. Whatever is left after 64 rounds waits for the next call.
    /// </summary>
    private List<Component> _pendingStarts = [];
    private List<Component> _startBatch = [];

    public void Register(Component component)
    {
        var info = ComponentTypeInfo.Of(component.GetType());
        if (info.HasFixedUpdate)
        {
            _fixed.Pending.Add(component);
        }
        if (info.HasUpdate)
        {
            _update.Pending.Add(component);
        }
        if (info.HasLateUpdate)
        {
            _late.Pending.Add(component);
        }
    }

    public void QueueStart(Component component)
    {
        // A component disabled and enabled again before its Start is already queued and must not
        // be added twice.
        if (!component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStarts.Add(component);
        }
    }

    /// <summary>Runs Start for every component that became enabled since, in execution order.</summary>
    public void RunPendingStarts()
    {
        // A Start may add components whose Start must also run before the coming updates.
        for (var round = 0; round < 64 && _pendingStarts.Count > 0; round++)
        {
            (_startBatch, _pendingStarts) = (_pendingStarts, _startBatch);
            if (_startBatch.Count > 1)
            {
                _startBatch.Sort(s_byOrder);
            }
            foreach (var c in _startBatch)
            {
                // Cleared before the check, so a component that is skipped because it is inactive
                // now can be queued again by its next enable.
                c.StartQueued = false;
                if (c.State == ComponentState.Awoken && c.IsActiveAndEnabled)
                {
                    c.State = ComponentState.Started;
                    runtime.Lifecycle.Call(c, CallbackKind.Start);
                }
            }
            _startBatch.Clear();
        }
    }

    public void RunFixedUpdate() => Run(_fixed, CallbackKind.FixedUpdate);

    public void RunUpdate() => Run(_update, CallbackKind.Update);

    public void RunLateUpdate() => Run(_late, CallbackKind.LateUpdate);

    public void Compact()
    {
        _fixed.Items.RemoveAll(s_dead);
        _update.Items.RemoveAll(s_dead);
        _late.Items.RemoveAll(s_dead);
    }

    private void Run(PhaseList list, CallbackKind kind)
    {
        list.Merge();
        var items = list.Items;
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            // Destroyed components stay listed until Compact, but their state is no longer
            // Started, so they are passed over here.
            if (c.State == ComponentState.Started && c.IsActiveAndEnabled)
            {
                runtime.Lifecycle.Call(c, kind);
            }
        }
    }

    private sealed class PhaseList
    {
        public List<Component> Items { get; } = [];

        public List<Component> Pending { get; } = [];

        public void Merge()
        {
            if (Pending.Count == 0)
            {
                return;
            }
            foreach (var c in Pending)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }
                var index = Items.BinarySearch(c, s_comparer);
                // A miss returns the complement of the insertion point: for orders 0, 0, 10 and a
                // new 5, the search gives -3, and ~(-3) is 2, just before the 10.
                Items.Insert(index < 0 ? ~index : index, c);
            }
            Pending.Clear();
        }
    }
}
