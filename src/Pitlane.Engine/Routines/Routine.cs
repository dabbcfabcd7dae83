using System.Collections;

namespace Pitlane.Engine;

/// <summary>Handle of a running routine: stop it, ask whether it ended, or yield it to wait for it.</summary>
public sealed class Routine : IWaitCondition
{
    internal Routine(Component? owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        Stack.Push(body);
    }

    /// <summary>The component that owns the routine; it dies with it.</summary>
    public Component? Owner { get; }

    /// <summary>The method name when started by name, else null.</summary>
    public string? MethodName { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    bool IWaitCondition.KeepWaiting => !IsDone;

    public void Stop() => Finish();

    internal Stack<IEnumerator> Stack { get; } = new();

    internal RoutineWait Wait { get; set; }

    internal long WaitFrame { get; set; }

    internal long WaitFixedStep { get; set; }

    internal double ResumeAt { get; set; }

    internal IWaitCondition? Condition { get; set; }

    internal bool Running { get; set; }

    internal static Routine Finished(Component? owner, string? methodName)
    {
        var r = new Routine(owner, EmptyEnumerator.Instance, methodName);
        r.IsDone = true;
        r.Stack.Clear();
        return r;
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Condition = null;
        if (Owner is not null)
        {
            Owner.RoutineCount--;
        }
        if (!Running)
        {
            Unwind();
        }
    }

    /// <summary>
    /// Disposes the ended routine's iterators, innermost first, so their finally blocks put back what
    /// they staged. One stopped while it runs is unwound once it has returned to the scheduler.
    /// </summary>
    internal void Unwind()
    {
        while (Stack.TryPop(out var frame))
        {
            if (frame is not IDisposable disposable)
            {
                continue;
            }
            try
            {
                disposable.Dispose();
            }
            catch (Exception ex) when (Owner?.SceneObject.Runtime is { Options.RethrowCallbackErrors: false } runtime)
            {
                runtime.Logger.Exception(ex, $"the ending of routine {MethodName ?? frame.GetType().Name} on '{Owner.Name}'");
            }
        }
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static EmptyEnumerator Instance { get; } = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}

internal enum RoutineWait
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Condition,
}
