/*
 * Start runs a routine at once up to its first wait, and the three phase methods later resume
 * those whose wait is over. They all go through Advance, which guards against re-entry and unwinds
 * ended routines, and Step, which moves the innermost iterator on and records what it yielded as
 * the next wait. Ended routines stay listed until Compact, so the phases can walk by index while
 * routines start or stop others.
 */
using System.Collections;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>Runs routines: each resumes at most once per phase, in start order.</summary>
internal sealed class RoutineScheduler(EngineRuntime runtime)
{
    private static readonly Predicate<Routine> s_done = static r => r.IsDone;
    private readonly List<Routine> _running = [];

    public int Count => _running.Count;

    /// <summary>
    /// The body has already run to its first wait when this returns, so the routine handed back may
    /// be done. A refused start also gives a finished routine, never null.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, string? methodName)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Logger.Warning($"Routine {methodName ?? body.GetType().Name} could not start: '{owner.Name}' is inactive or destroyed.");
            return Routine.Finished(owner, methodName);
        }
        var routine = new Routine(owner, body, methodName);
        // Counted before the first step, because Finish takes it off again and may be called
        // within that step.
        owner.RoutineCount++;
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public Routine StartByName(Component owner, string methodName)
    {
        var factory = MethodCache.BindRoutine(owner, methodName);
        if (factory is null)
        {
            runtime.Logger.Error($"StartRoutine: {owner.GetType().Name} has no parameterless method '{methodName}' returning IEnumerator.");
            return Routine.Finished(owner, methodName);
        }
        IEnumerator body;
        // An iterator method runs none of its body here, only at the first MoveNext; this catches
        // a plain method that throws while building its enumerator.
        try
        {
            body = factory();
        }
        catch (TargetInvocationException ex) when (!runtime.Options.RethrowCallbackErrors)
        {
            runtime.Logger.Exception(ex.InnerException ?? ex, $"{owner.GetType().Name}.{methodName}");
            return Routine.Finished(owner, methodName);
        }
        return Start(owner, body, methodName);
    }

    public void StopAll(Component owner) => Stop(owner, null);

    public void StopByName(Component owner, string methodName) => Stop(owner, methodName);

    // By index over the routines there were: an ending routine's finally block may start another.
    private void Stop(Component owner, string? methodName)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Owner == owner && (methodName is null || r.MethodName == methodName))
            {
                r.Finish();
            }
        }
    }

    public void RunUpdatePhase()
    {
        var time = runtime.Time;
        // Routines started during the phase lie beyond this count; Start has already given them
        // their first step.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // A routine that yielded in this frame waits for a later one, whichever phase it ran
            // in: one resumed by a fixed step that then yields null does not run again in the same
            // frame's update.
            if (r.IsDone || r.WaitFrame >= time.FrameCount)
            {
                continue;
            }
            // End-of-frame and fixed-step waits are left to their own phases.
            var ready = r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.ScaledSeconds => time.GameTimeReached(r.ResumeAt),
                RoutineWait.RealSeconds => time.RealtimeReached(r.ResumeAt),
                RoutineWait.Condition => ConditionMet(r),
                _ => false,
            };
            if (ready)
            {
                Advance(r);
            }
        }
    }

    public void RunFixedPhase()
    {
        var steps = runtime.Time.FixedStepCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // A wait begun at step count 7 ends once the count is 8 or more, so it cannot end
            // within the step it began in.
            if (!r.IsDone && r.Wait == RoutineWait.FixedStep && r.WaitFixedStep < steps)
            {
                Advance(r);
            }
        }
    }

    public void RunEndOfFramePhase()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // No frame check here: a wait begun earlier in this frame ends in this frame. A
            // routine yielding the same wait again is not visited twice, so it stays until the
            // next call.
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame)
            {
                Advance(r);
            }
        }
    }

    /// <summary>
    /// Only for use between phases, since removing entries would shift the positions they walk by.
    /// </summary>
    public void Compact() => _running.RemoveAll(s_done);

    /// <summary>
    /// A condition that throws ends its routine, as it would otherwise be asked and fail again each
    /// frame.
    /// </summary>
    private bool ConditionMet(Routine r)
    {
        try
        {
            return r.Condition is null || !r.Condition.KeepWaiting;
        }
        catch (Exception ex) when (!runtime.Options.RethrowCallbackErrors)
        {
            runtime.Logger.Exception(ex, $"a wait condition of a routine on '{r.Owner?.Name}'");
            r.Finish();
            return false;
        }
    }

    private void Advance(Routine r)
    {
        // An iterator must not be moved on from within its own MoveNext, so a nested request is
        // ignored.
        if (r.Running)
        {
            return;
        }
        r.Running = true;
        try
        {
            Step(r);
        }
        finally
        {
            // Finish leaves the iterators alone while Running is set, since one of them is still
            // executing; their disposal happens here, after it has returned.
            r.Running = false;
            if (r.IsDone)
            {
                r.Unwind();
            }
        }
    }

    private void Step(Routine r)
    {
        var time = runtime.Time;
        // Loops so that entering or leaving a nested iterator costs no frame; only a real wait or
        // the end returns.
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!runtime.Options.RethrowCallbackErrors)
            {
                runtime.Logger.Exception(ex, $"routine {r.MethodName ?? top.GetType().Name} on '{r.Owner?.Name}'");
                r.Finish();
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded then no
            // longer counts.
            if (r.IsDone)
            {
                return;
            }
            // The inner iterator is finished, so the one that yielded it carries on at once.
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Finish();
                    return;
                }
                continue;
            }
            // Stamped for every kind of wait, and the old condition is dropped so the routine does
            // not keep it alive.
            r.WaitFrame = time.FrameCount;
            r.Condition = null;
            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.ScaledSeconds;
                    r.ResumeAt = time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineWait.RealSeconds;
                    r.ResumeAt = time.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitForFixedStep:
                    r.Wait = RoutineWait.FixedStep;
                    r.WaitFixedStep = time.FixedStepCount;
                    return;
                // Tested before IWaitCondition, so an object that is both runs as a nested
                // iterator.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case IWaitCondition condition:
                    // Waiting on a routine that has already ended costs no frame.
                    if (condition is Routine other && other.IsDone)
                    {
                        continue;
                    }
                    r.Wait = RoutineWait.Condition;
                    r.Condition = condition;
                    return;
                // Any other yielded value waits one frame, the same as null.
                default:
                    r.Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }
}
