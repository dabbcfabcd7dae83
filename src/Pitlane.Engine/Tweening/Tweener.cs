namespace Pitlane.Engine.Tweening;

/// <summary>
/// A tween of one value reached through a getter and a setter. The curve is made from the start
/// value when the tween first runs: a straight blend to the end for ordinary tweens, a jump or a
/// path for the shaped ones.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, Func<float, T>> _makeCurve;
    private Func<float, T>? _curve;
    private bool _hasFrom;
    private T _from = default!;

    public Tweener(Func<T> getter, Action<T> setter, Func<T, Func<float, T>> makeCurve, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(makeCurve);
        _getter = getter;
        _setter = setter;
        _makeCurve = makeCurve;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>The value the tween started from (known once it has started).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>Starts from this value instead of the target's current one, and sets it at once.</summary>
    public Tweener<T> From(T value)
    {
        _hasFrom = true;
        _from = value;
        _setter(value);
        return this;
    }

    protected override void OnFirstStart()
    {
        StartValue = _hasFrom ? _from : _getter();
        _curve = _makeCurve(StartValue);
    }

    protected override void Apply(float progress, int loop, bool crossedLoopEnd)
    {
        if (_curve is null)
        {
            return;
        }
        _setter(_curve(Easing.Evaluate(Ease, progress)));
    }
}
