/*
 * Sorts keyframes by time once on construction, then answers Evaluate by finding the two keys
 * around a time and blending their values and facing tangents. No method here changes the keys
 * afterwards, so calls do not affect each other.
 */
namespace Pitlane.Engine.Tweening;

/// <summary>
/// A value over time through keyframes, joined by cubic Hermite segments and held flat before
/// the first and after the last key.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Both keys get the chord's slope, which makes the cubic a straight line: (0, 10) to (2,
        // 30) gives 10. An empty or reversed range gets 0 instead of a division by zero.
        var slope = timeEnd > timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Slow at both ends: flat tangents.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        if (time >= _keys[^1].Time)
        {
            return _keys[^1].Value;
        }
        var i = 1;
        while (_keys[i].Time < time)
        {
            i++;
        }
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        // Tangents are slopes per unit of time, so span rescales them to the 0..1 parameter t.
        // With flat tangents, t = 0.5 gives the mean of both values.
        return (((2f * t3) - (3f * t2) + 1f) * a.Value)
            + ((t3 - (2f * t2) + t) * span * a.OutTangent)
            + (((-2f * t3) + (3f * t2)) * b.Value)
            + ((t3 - t2) * span * b.InTangent);
    }
}
