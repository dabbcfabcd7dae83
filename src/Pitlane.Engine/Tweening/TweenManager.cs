namespace Pitlane.Engine.Tweening;

/// <summary>
/// Runs tweens once per frame. A tween made through <see cref="Tweens"/> joins the default manager
/// at once and leaves it when it completes or is killed. Callbacks may make or kill tweens while
/// the frame runs: the list is walked over a copy.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _frame = [];

    public int Count => _tweens.Count;

    /// <summary>Runs a tween here; one run by another manager moves over.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence is run by its sequence.");
        }
        if (tween.Manager is { } other && !ReferenceEquals(other, this))
        {
            other.Detach(tween);
        }
        if (tween.Manager is null)
        {
            tween.Manager = this;
            _tweens.Add(tween);
        }
        return tween;
    }

    internal void Detach(Tween tween)
    {
        _tweens.Remove(tween);
        tween.Manager = null;
    }

    internal void Reactivate(Tween tween)
    {
        if (tween.Parent is null && !_tweens.Contains(tween))
        {
            _tweens.Add(tween);
            tween.Manager = this;
        }
    }

    /// <summary>One frame: scaled time for ordinary tweens, real time for those that ignore the time scale.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        _frame.Clear();
        _frame.AddRange(_tweens);
        foreach (var tween in _frame)
        {
            bool running;
            try
            {
                running = tween.Advance(scaledDelta, unscaledDelta);
            }
            catch (Exception e)
            {
                // A faulty callback ends its own tween, not every tween of the game.
                Log.Exception(e, "Tween callback failed; the tween is killed");
                tween.Kill();
                running = false;
            }
            if (!running && !tween.IsActive || tween.IsComplete)
            {
                _tweens.Remove(tween);
                tween.Manager = null;
            }
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(t => Equals(t.Target, target), complete);
    }

    public int KillById(string id, bool complete = false) => KillWhere(t => string.Equals(t.Id, id, StringComparison.Ordinal), complete);

    public int KillAll(bool complete = false) => KillWhere(_ => true, complete);

    public bool IsTweening(object target) => _tweens.Any(t => t.IsActive && !t.IsComplete && Equals(t.Target, target));

    public void Pause(object target)
    {
        foreach (var t in _tweens.Where(t => Equals(t.Target, target)))
        {
            t.Pause();
        }
    }

    public void Play(object target)
    {
        foreach (var t in _tweens.Where(t => Equals(t.Target, target)))
        {
            t.Play();
        }
    }

    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var victims = _tweens.Where(match).ToList();
        foreach (var tween in victims)
        {
            _tweens.Remove(tween);
            tween.Manager = null;
            tween.Kill(complete);
        }
        return victims.Count;
    }
}
