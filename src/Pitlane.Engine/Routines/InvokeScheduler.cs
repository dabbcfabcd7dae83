/*
 * Schedule turns a method name into a delegate and lists it with its due time, and Run calls what
 * has come due, at most once per entry and frame. Cancel and Run only mark entries as cancelled;
 * Compact alone removes them, so list positions hold while a callback schedules or cancels calls
 * during Run.
 */
namespace Pitlane.Engine;

/// <summary>
/// Delayed and repeating calls by method name, on scaled game time. They belong to their component
/// and end when it is destroyed; like the timed calls game code was written against, they keep
/// firing while the component is disabled or its object inactive.
/// </summary>
internal sealed class InvokeScheduler(EngineRuntime runtime)
{
    private static readonly Predicate<Entry> s_cancelled = static e => e.Cancelled;
    private readonly List<Entry> _entries = [];

    /// <summary>
    /// A negative interval means a single call, 0 a call each frame, and a positive one a repeat
    /// after that many seconds.
    /// </summary>
    public void Schedule(Component owner, string methodName, float delay, float interval)
    {
        if (owner.IsDestroyed)
        {
            return;
        }
        var call = MethodCache.BindAction(owner, methodName);
        if (call is null)
        {
            runtime.Logger.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        if (interval == 0f)
        {
            runtime.Logger.Warning($"InvokeRepeating '{methodName}' with interval 0 repeats once per frame.");
        }
        // The frame stamp keeps the call out of the current frame, even with a delay of 0.
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = runtime.Time.GameTime + Math.Max(0f, delay),
            Interval = interval,
            Frame = runtime.Time.FrameCount,
        });
    }

    /// <summary>
    /// A null name cancels every call of the owner.
    /// </summary>
    public void Cancel(Component owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (methodName is null || e.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName))
            {
                return true;
            }
        }
        return false;
    }

    public void Run()
    {
        var time = runtime.Time;
        // Calls scheduled by a callback land beyond this count and wait for a later Run.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Frame >= time.FrameCount || !time.GameTimeReached(e.Due))
            {
                continue;
            }
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // Marked before the call, so the entry is spent even if the callback throws, and
            // IsPending no longer reports it from inside the callback.
            if (e.Interval < 0f)
            {
                e.Cancelled = true;
            }
            else
            {
                // Counted from the due time, not from now, so repeats do not drift. With interval
                // 0.1, due at 1.0 and run at 1.35, the missed calls follow one per frame until Due
                // passes the clock.
                e.Due += e.Interval;
                e.Frame = time.FrameCount;
            }
            try
            {
                e.Call();
            }
            catch (Exception ex) when (!runtime.Options.RethrowCallbackErrors)
            {
                runtime.Logger.Exception(ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex,
                    $"{e.Owner.GetType().Name}.{e.Name} (invoked)");
            }
        }
    }

    /// <summary>
    /// Must not run inside Run, whose count would then reach past the end of the list.
    /// </summary>
    public void Compact() => _entries.RemoveAll(s_cancelled);

    private sealed class Entry
    {
        public required Component Owner { get; init; }

        public required string Name { get; init; }

        public required Action Call { get; init; }

        public double Due { get; set; }

        public float Interval { get; init; }

        public long Frame { get; set; }

        public bool Cancelled { get; set; }
    }
}
