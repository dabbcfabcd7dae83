using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tweening;

/// <summary>
/// Makes tweens on the default manager: the current runtime's own, so games running side by side
/// in one process (tests do) never advance each other's tweens from two threads. The window and
/// headless hosts advance it once a frame through <see cref="TweenRunner"/>; tests may run a
/// manager of their own.
/// </summary>
public static class Tweens
{
    // Used only where no runtime is running at all.
    private static readonly TweenManager s_withoutRuntime = new();

    public static TweenManager Default => EngineRuntime.Current?.Tweens ?? s_withoutRuntime;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Default.Add(new Tweener<float>(getter, setter, start => t => start + ((end - start) * t), duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Default.Add(new Tweener<Vector2>(getter, setter, start => t => Vector2.Lerp(start, end, t), duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Default.Add(new Tweener<Vector3>(getter, setter, start => t => Vector3.Lerp(start, end, t), duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Default.Add(new Tweener<Color>(getter, setter, start => t => Color.Lerp(start, end, t), duration));

    /// <summary>A value from one number to another, handed to a callback each frame.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var value = from;
        return To(() => value, v =>
        {
            value = v;
            onValue(v);
        }, to, duration).From(from);
    }

    /// <summary>Waits and then calls back: a delayed call that stops with its target.</summary>
    public static Tweener<float> DelayedCall(float seconds, Action callback)
    {
        var t = Value(0f, 1f, seconds, _ => { });
        t.OnComplete(callback);
        return t;
    }

    /// <summary>A point moving to <paramref name="end"/> while hopping <paramref name="jumps"/> times of <paramref name="height"/> on +y.</summary>
    public static Tweener<Vector3> Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float height, int jumps, float duration)
    {
        jumps = Math.Max(1, jumps);
        var tween = new Tweener<Vector3>(getter, setter, start => t => Vector3.Lerp(start, end, t) + (Vector3.UnitY * JumpHeight(t, height, jumps)), duration);
        // The hop follows real time; easing applies to the travel, which is how a thrown object reads.
        tween.SetEase(Ease.Linear);
        return Default.Add(tween);
    }

    public static Tweener<Vector3> Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.CatmullRom, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = points.ToArray();
        return Default.Add(new Tweener<Vector3>(getter, setter, start => TweenPath.Build(start, copy, type, resolution).Evaluate, duration));
    }

    public static Sequence Sequence() => Default.Add(new Sequence());

    public static int Kill(object target, bool complete = false) => Default.Kill(target, complete);

    public static int KillAll(bool complete = false) => Default.KillAll(complete);

    public static bool IsTweening(object target) => Default.IsTweening(target);

    internal static float JumpHeight(float t, float height, int jumps)
    {
        var phase = (t * jumps) - MathF.Floor(t * jumps);
        if (t >= 1f)
        {
            return 0f;
        }
        return height * 4f * phase * (1f - phase);
    }
}
