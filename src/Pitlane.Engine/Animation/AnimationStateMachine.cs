namespace Pitlane.Engine.Animation;

/// <summary>
/// Named states each playing a clip; transitions fire on triggers or bools, or when a clip ends.
/// Clip events and the end of a clip fire exactly once per play, however the frames fall; a
/// trigger is consumed by the transition it fires and stays set until then (or until reset).
/// </summary>
public sealed class AnimationStateMachine
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _exitTo = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = [];
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Queue<string> _queue = new();
    private Tweening.Tween? _tween;
    private int _nextEvent;
    private bool _endFired;

    private sealed record Transition(string? From, string To, string? Trigger, string? BoolName, bool BoolValue);

    public string? CurrentState { get; private set; }

    public AnimationClip? CurrentClip => CurrentState is null ? null : _states[CurrentState];

    /// <summary>Seconds into the current play.</summary>
    public float Time { get; private set; }

    /// <summary>Time over clip length: 0 at the start, 1 at the end (and after it), counting on while a looping clip repeats.</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = CurrentClip;
            return clip is null ? 0f : clip.Length <= 0f ? 1f : Time / clip.Length;
        }
    }

    /// <summary>True while the current clip has not reached its end (always, for a looping clip).</summary>
    public bool IsPlaying => CurrentClip is { } clip && (clip.Loop || Time < clip.Length);

    /// <summary>A clip event by name, with the state it fired in.</summary>
    public event Action<string, string>? EventFired;

    /// <summary>A state's clip reached its end (once per play; every loop for looping clips).</summary>
    public event Action<string>? ClipEnded;

    public event Action<string>? StateEntered;

    /// <summary>Adds a state; with <paramref name="exitTo"/> the machine moves there when the clip ends.</summary>
    public AnimationStateMachine AddState(AnimationClip clip, string? exitTo = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = name ?? clip.Name;
        _states[state] = clip;
        if (exitTo is not null)
        {
            _exitTo[state] = exitTo;
        }
        return this;
    }

    /// <summary>From a state (null: from any state) to another when a trigger is set.</summary>
    public AnimationStateMachine AddTriggerTransition(string? from, string to, string trigger)
    {
        _transitions.Add(new Transition(from, to, trigger, null, false));
        return this;
    }

    /// <summary>From a state (null: any) to another while a bool has a value.</summary>
    public AnimationStateMachine AddBoolTransition(string? from, string to, string boolName, bool value)
    {
        _transitions.Add(new Transition(from, to, null, boolName, value));
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Length in seconds of a state's clip; 0 for an unknown state.</summary>
    public float GetClipLength(string state) => _states.TryGetValue(state, out var clip) ? clip.Length : 0f;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Starts a state from its beginning, stopping whatever played; an unknown name is logged.</summary>
    public bool Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animation state \"{state}\" does not exist.");
            return false;
        }
        _queue.Clear();
        Enter(state, clip);
        return true;
    }

    /// <summary>Plays a state after the current one ends (at once when nothing plays).</summary>
    public void Queue(string state)
    {
        if (!IsPlaying)
        {
            Play(state);
            return;
        }
        _queue.Enqueue(state);
    }

    public void Stop()
    {
        _tween?.Kill();
        _tween = null;
        CurrentState = null;
        Time = 0f;
        _queue.Clear();
    }

    /// <summary>One frame of the machine.</summary>
    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta < 0f)
        {
            delta = 0f;
        }
        if (TryTransition())
        {
            delta = 0f;
        }
        var clip = CurrentClip;
        if (clip is null)
        {
            return;
        }
        var state = CurrentState!;
        // A finished clip holds its last frame: its time stays at the end.
        Time = clip.Loop ? Time + delta : Math.Min(Time + delta, clip.Length);
        // Loops are walked one by one so that a long frame still fires every event of every loop.
        while (true)
        {
            var local = clip.Loop && clip.Length > 0f ? Math.Min(Time, clip.Length) : Time;
            _tween?.Goto(Math.Min(local, clip.Length));
            while (_nextEvent < clip.Events.Count && clip.Events[_nextEvent].Time <= local)
            {
                var e = clip.Events[_nextEvent++];
                e.Callback?.Invoke();
                EventFired?.Invoke(state, e.Name);
                if (!ReferenceEquals(CurrentClip, clip) || CurrentState != state)
                {
                    return;
                }
            }
            if (Time < clip.Length || _endFired)
            {
                return;
            }
            if (!clip.Loop)
            {
                _endFired = true;
                ClipEnded?.Invoke(state);
                if (CurrentState == state)
                {
                    if (_queue.TryDequeue(out var next) && _states.TryGetValue(next, out var nextClip))
                    {
                        Enter(next, nextClip);
                    }
                    else if (_exitTo.TryGetValue(state, out var exit) && _states.TryGetValue(exit, out var exitClip))
                    {
                        Enter(exit, exitClip);
                    }
                }
                return;
            }
            ClipEnded?.Invoke(state);
            if (CurrentState != state || clip.Length <= 0f)
            {
                return;
            }
            Time -= clip.Length;
            _nextEvent = 0;
            _tween?.Restart();
            _tween?.Pause();
        }
    }

    private bool TryTransition()
    {
        foreach (var t in _transitions)
        {
            if (t.From is not null && t.From != CurrentState)
            {
                continue;
            }
            if (t.Trigger is not null && _triggers.Contains(t.Trigger))
            {
                _triggers.Remove(t.Trigger);
                return Go(t.To);
            }
            // A bool transition into the state already playing would restart it every frame.
            if (t.BoolName is not null && GetBool(t.BoolName) == t.BoolValue && t.To != CurrentState)
            {
                return Go(t.To);
            }
        }
        return false;
    }

    private bool Go(string state)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animation transition to missing state \"{state}\".");
            return false;
        }
        Enter(state, clip);
        return true;
    }

    private void Enter(string state, AnimationClip clip)
    {
        _tween?.Kill();
        CurrentState = state;
        Time = 0f;
        _nextEvent = 0;
        _endFired = false;
        _tween = clip.BuildTween();
        _tween?.Goto(0f);
        StateEntered?.Invoke(state);
    }
}
