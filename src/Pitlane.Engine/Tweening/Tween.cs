namespace Pitlane.Engine.Tweening;

/// <summary>
/// A timed change. Time runs from the end of the delay; the tween captures its start value when it
/// first runs, so a tween made now and started later moves from wherever the target is then.
/// Completion runs exactly once, whether the tween ends by itself or is completed by code; a
/// killed tween never completes.
/// </summary>
public abstract class Tween
{
    private bool _started;
    private bool _completeFired;

    /// <summary>Length of one loop, in seconds.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Runs on real time: goes on while the game is paused by a time scale of 0.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>What the tween changes; <see cref="TweenManager.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    public string? Id { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool HasStarted => _started;

    /// <summary>Seconds of play since the delay ended, across loops.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds of delay already waited.</summary>
    public float DelayElapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Owned by a sequence: driven by it, never by a manager.</summary>
    public Sequence? Parent { get; internal set; }

    internal TweenManager? Manager { get; set; }

    public event Action? Started;

    public event Action? Updated;

    public event Action? StepCompleted;

    public event Action? Completed;

    public event Action? Killed;

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetId(string? id)
    {
        Id = id;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        Started += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        Updated += callback;
        return this;
    }

    public Tween OnStepComplete(Action callback)
    {
        StepCompleted += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        Completed += callback;
        return this;
    }

    public Tween OnKill(Action callback)
    {
        Killed += callback;
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = IsActive && !IsComplete;

    /// <summary>Total play time over all loops; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Where one loop stands, 0..1, before easing.</summary>
    public float LoopProgress { get; private set; }

    /// <summary>Advances by a frame. Returns true while the tween still runs.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return false;
        }
        if (!IsPlaying)
        {
            return true;
        }
        var delta = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (DelayElapsed < Delay)
        {
            DelayElapsed += delta;
            if (DelayElapsed < Delay)
            {
                return true;
            }
            delta = DelayElapsed - Delay;
            DelayElapsed = Delay;
        }
        Goto(Elapsed + delta);
        return IsActive && !IsComplete;
    }

    /// <summary>Puts the tween at a play time (delay excluded), running callbacks that time passes.</summary>
    public void Goto(float time)
    {
        if (!IsActive || IsComplete)
        {
            return;
        }
        EnsureStarted();
        var total = TotalDuration;
        var clamped = Math.Max(0f, Math.Min(time, total));
        var previousLoops = CompletedLoops;
        Elapsed = clamped;
        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            local = 1f;
            CompletedLoops = Loops < 0 ? 0 : Loops;
        }
        else if (clamped >= total)
        {
            loop = Loops - 1;
            local = 1f;
            CompletedLoops = Loops;
        }
        else
        {
            loop = (int)MathF.Floor(clamped / Duration);
            local = (clamped - (loop * Duration)) / Duration;
            CompletedLoops = loop;
        }
        var backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        LoopProgress = backwards ? 1f - local : local;
        for (var l = previousLoops; l < CompletedLoops && l < loop; l++)
        {
            // Crossing a loop boundary: the finished loop lands on its end before the next begins.
            Apply(LoopType == LoopType.Yoyo && l % 2 == 1 ? 0f : 1f, l, crossedLoopEnd: true);
            OnLoopStart(l + 1);
            StepCompleted?.Invoke();
        }
        Apply(LoopProgress, loop, crossedLoopEnd: false);
        Updated?.Invoke();
        if (Loops >= 0 && CompletedLoops >= Loops)
        {
            if (CompletedLoops > previousLoops)
            {
                StepCompleted?.Invoke();
            }
            FinishComplete();
        }
    }

    /// <summary>Jumps to the end and completes (with callbacks), unless the loops are endless.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || Loops < 0)
        {
            return;
        }
        Goto(TotalDuration);
    }

    /// <summary>Stops at once where it stands. With <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        IsActive = false;
        IsPlaying = false;
        Killed?.Invoke();
    }

    /// <summary>Back to the start value with the delay waited anew; plays again.</summary>
    public void Restart()
    {
        if (!IsActive)
        {
            return;
        }
        IsComplete = false;
        _completeFired = false;
        Elapsed = 0f;
        DelayElapsed = 0f;
        CompletedLoops = 0;
        IsPlaying = true;
        if (_started)
        {
            OnLoopStart(0);
            Apply(0f, 0, crossedLoopEnd: false);
        }
        Manager?.Reactivate(this);
    }

    /// <summary>Puts a tween owned by a sequence at a time, forwards or back.</summary>
    internal void Seek(float time)
    {
        if (!IsActive)
        {
            return;
        }
        if (IsComplete && time < TotalDuration)
        {
            IsComplete = false;
        }
        if (!IsComplete)
        {
            Goto(time);
        }
    }

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        OnFirstStart();
        Started?.Invoke();
    }

    private void FinishComplete()
    {
        IsComplete = true;
        IsPlaying = false;
        if (_completeFired)
        {
            return;
        }
        _completeFired = true;
        Completed?.Invoke();
    }

    /// <summary>For a routine: resumes once the tween has completed or was killed.</summary>
    public IWaitCondition WaitForCompletion() => new TweenWait(this, started: false);

    /// <summary>For a routine: resumes once the tween's delay is over and it has begun (or it was killed).</summary>
    public IWaitCondition WaitForStart() => new TweenWait(this, started: true);

    private sealed class TweenWait(Tween tween, bool started) : IWaitCondition
    {
        public bool KeepWaiting => tween.IsActive && (started ? !tween.HasStarted : !tween.IsComplete);
    }

    /// <summary>Reads the start state from the target.</summary>
    protected abstract void OnFirstStart();

    /// <summary>Called when a loop begins again (incremental shapes move their origin here).</summary>
    protected virtual void OnLoopStart(int loop)
    {
    }

    /// <summary>Sets the target for a progress 0..1 within a loop (before easing).</summary>
    protected abstract void Apply(float progress, int loop, bool crossedLoopEnd);
}
