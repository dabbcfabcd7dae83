/*
 * Sorts its colour keys once, then answers each lookup by finding the first key at or after the
 * time and blending from the key before it.
 */
namespace Pitlane.Engine.Rendering.Effects;

/// <summary>Colours at times 0..1, blended linearly between keys (colour over a particle's life, along a trail).</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour.", nameof(keys));
        }
        // Evaluate's scan needs this order; the sort is stable, so keys sharing a time keep their
        // given order and make a hard step.
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public static ColorGradient Solid(Color color) => new((0f, color));

    /// <summary>From one colour to another over the whole range.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way to c1.
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        // Times past the last key hold its colour.
        return _keys[^1].Color;
    }
}
