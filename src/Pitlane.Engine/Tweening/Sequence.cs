/*
 * Plays child tweens and callbacks as one tween. Append and Join place children through Insert,
 * which takes them from their manager and extends Duration. The base class turns elapsed time into
 * progress for Apply, which seeks the children and fires the callbacks passed since the previous
 * call. Between restarting loops, OnLoopStart rewinds the children.
 */
namespace Pitlane.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one time line. Append puts a tween after everything so far, Join
/// starts it with the last appended one, Insert at a given time; intervals add waiting time.
/// The sequence owns its tweens: it drives them, and killing it kills them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _tweens = [];
    private readonly List<(float Time, Action Callback)> _callbacks = [];
    private float _lastAppendStart;
    private float _end;
    /// <summary>
    /// Starts below zero so that a callback at time 0 counts as not yet passed.
    /// </summary>
    private float _lastTime = -1f;

    public Sequence()
    {
        SetEase(Ease.Linear);
        OnKill(() =>
        {
            foreach (var (_, tween) in _tweens)
            {
                tween.Kill();
            }
        });
    }

    public Sequence Append(Tween tween)
    {
        _lastAppendStart = _end;
        return Insert(_end, tween);
    }

    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent is not null || ReferenceEquals(tween, this))
        {
            throw new InvalidOperationException("A tween belongs to at most one sequence.");
        }
        if (float.IsInfinity(tween.TotalDuration))
        {
            throw new InvalidOperationException("A tween that loops for ever cannot be placed in a sequence.");
        }
        // Detached first, otherwise the manager would advance the child as well as this sequence.
        tween.Manager?.Detach(tween);
        tween.Parent = this;
        time = Math.Max(0f, time);
        _tweens.Add((time, tween));
        // Delay and length are read now, so changing them on the child later leaves the end where
        // it is. At time 1, a delay of 0.5 and two 1 s loops end at 3.5.
        _end = Math.Max(_end, time + tween.Delay + tween.TotalDuration);
        Duration = _end;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _end += Math.Max(0f, seconds);
        // A Join after an interval therefore starts where the interval ends.
        _lastAppendStart = _end;
        Duration = _end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = Math.Max(0f, time);
        _callbacks.Add((time, callback));
        _end = Math.Max(_end, time);
        Duration = _end;
        return this;
    }

    public IReadOnlyList<Tween> Tweens => _tweens.Select(t => t.Tween).ToList();

    protected override void OnFirstStart()
    {
    }

    protected override void OnLoopStart(int loop)
    {
        if (LoopType == LoopType.Restart)
        {
            // Rewind the children in reverse so that overlapping tweens of one value leave the earliest start.
            for (var k = _tweens.Count - 1; k >= 0; k--)
            {
                var (_, tween) = _tweens[k];
                if (tween.HasStarted)
                {
                    tween.Seek(0f);
                }
            }
            // Makes the callbacks due again in the next loop.
            _lastTime = -1f;
        }
    }

    protected override void Apply(float progress, int loop, bool crossedLoopEnd)
    {
        var time = Easing.Evaluate(Ease, progress) * Duration;
        foreach (var (start, tween) in _tweens)
        {
            var local = time - start - tween.Delay;
            // A child not yet reached stays untouched, so it captures its start value only when
            // its turn comes. One already started is held at 0 when time runs back before it.
            if (local >= 0f || tween.HasStarted)
            {
                tween.Seek(Math.Max(0f, local));
            }
        }
        foreach (var (at, callback) in _callbacks)
        {
            // The window excludes the last time and includes the current one: going from 1 to 2
            // fires a callback at 2, not one at 1. Backward movement fires none.
            var forward = time > _lastTime && at > _lastTime && at <= time;
            if (forward || (at == 0f && _lastTime < 0f && time >= 0f))
            {
                callback();
            }
        }
        _lastTime = time;
    }
}
