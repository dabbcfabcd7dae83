/*
 * Checks when tweens move, finish, loop and call back, using a TweenManager stepped by hand. Tests
 * add tweens that write to local variables, call Update with a scaled and a real delta in seconds,
 * then compare the locals and callback counts. Finished or killed tweens are expected to leave the
 * manager, which its Count shows. Jump and path tests check the shape of the motion over its
 * duration.
 */
using System.Numerics;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so no tween carries
    /// over from one to another.
    /// </summary>
    private readonly TweenManager _manager = new();

    /// <summary>
    /// The factory receives the start value s and returns the function from eased progress t to a
    /// value. Linear easing is set here so expected numbers are simple proportions; a test may
    /// replace it.
    /// </summary>
    private Tweener<float> Linear(Func<float> get, Action<float> set, float to, float duration) =>
        (Tweener<float>)_manager.Add(new Tweener<float>(get, set, s => t => s + ((to - s) * t), duration)).SetEase(Ease.Linear);

    // Frames of 0.25 s over a 1 s tween from 0 to 10 with a 0.5 s delay: value after each frame.
    [Theory]
    [InlineData(Ease.Linear, new[] { 0f, 0f, 2.5f, 5f, 7.5f, 10f, 10f })]
    [InlineData(Ease.InQuad, new[] { 0f, 0f, 0.625f, 2.5f, 5.625f, 10f, 10f })]
    [InlineData(Ease.OutQuad, new[] { 0f, 0f, 4.375f, 7.5f, 9.375f, 10f, 10f })]
    public void Values_follow_the_curve_after_the_delay(Ease ease, float[] expected)
    {
        // The delay uses up the first two frames, so the third is at progress 0.25: InQuad gives
        // 10 * 0.0625 = 0.625 and OutQuad 10 * (1 - 0.5625) = 4.375. The seventh frame runs after
        // the end, to show that the value holds and completion is not reported again.
        var value = 0f;
        var completions = 0;
        Linear(() => value, v => value = v, 10f, 1f).SetEase(ease).SetDelay(0.5f).OnComplete(() => completions++);

        var seen = new List<float>();
        for (var frame = 0; frame < expected.Length; frame++)
        {
            _manager.Update(0.25f, 0.25f);
            seen.Add(value);
        }

        Assert.Equal(expected, seen.ToArray(), new ToleranceComparer(1e-4f));
        Assert.Equal(1, completions);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_never_completes()
    {
        var value = 0f;
        var completed = false;
        var target = new object();
        Linear(() => value, v => value = v, 10f, 1f).SetTarget(target).OnComplete(() => completed = true);

        _manager.Update(0.5f, 0.5f);
        // Kill returns how many tweens it ended for that target.
        Assert.Equal(1, _manager.Kill(target));
        _manager.Update(1f, 1f);

        Assert.Equal(5f, value, 4);
        Assert.False(completed);
        Assert.False(_manager.IsTweening(target));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        var value = 0f;
        var completions = 0;
        var tween = Linear(() => value, v => value = v, 10f, 1f).SetTarget("t").OnComplete(() => completions++);

        _manager.Update(0.25f, 0.25f);
        _manager.Kill("t", complete: true);
        // Completing a tween that has already finished must not run its callback a second time.
        tween.Complete();

        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Time_scale_zero_freezes_only_scaled_tweens(bool ignoreTimeScale, float expected)
    {
        // Update takes scaled time first and real time second; SetUpdate(true) makes the tween
        // follow the second.
        var value = 0f;
        Linear(() => value, v => value = v, 10f, 1f).SetUpdate(ignoreTimeScale);

        // A paused game: scaled time stands still while real time runs.
        _manager.Update(0f, 0.5f);

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void Sequence_appends_joins_and_calls_back_at_its_times()
    {
        var a = 0f;
        var b = 0f;
        var log = new List<string>();
        var seq = _manager.Add(new Sequence());
        // Append places a at 0 to 1 s, Join starts b alongside it at 0, and the interval extends
        // the sequence to 1.5 s, where the appended callback sits.
        seq.Append(Linear(() => a, v => a = v, 1f, 1f))
            .Join(Linear(() => b, v => b = v, 2f, 0.5f))
            .AppendInterval(0.5f)
            .InsertCallback(0.75f, () => log.Add($"cb a={a:0.00}"))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("done"));

        Assert.Equal(1.5f, seq.Duration);
        _manager.Update(0.5f, 0.5f);
        Assert.Equal((0.5f, 2f), (a, b));
        _manager.Update(0.5f, 0.5f);
        _manager.Update(1f, 1f);

        // The callback at 0.75 s logs a=1.00, not 0.75: within one Update the tweens move to the
        // new time before callbacks run. The last Update overshoots 1.5 s, and the appended
        // callback still precedes completion.
        Assert.Equal(["cb a=1.00", "end", "done"], log);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void Loops_restart_and_yoyo_come_back()
    {
        var restart = 0f;
        var yoyo = 0f;
        var steps = 0;
        Linear(() => restart, v => restart = v, 10f, 1f).SetLoops(3).OnStepComplete(() => steps++);
        Linear(() => yoyo, v => yoyo = v, 10f, 1f).SetLoops(2, LoopType.Yoyo);

        _manager.Update(1.5f, 1.5f);
        // At 1.5 s the restarting tween is halfway through its second loop, and the yoyo halfway
        // back, so both read 5.
        Assert.Equal((5f, 5f), (restart, yoyo));
        _manager.Update(0.25f, 0.25f);
        Assert.Equal(7.5f, restart, 4);
        Assert.Equal(2.5f, yoyo, 4);
        // This single Update crosses the ends of loops two and three, and each must still be
        // reported, making three steps in total. The yoyo finishes where it began, at 0.
        _manager.Update(5f, 5f);

        Assert.Equal((10f, 0f), (restart, yoyo));
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Jump_lands_on_the_end_after_rising_between()
    {
        var p = Vector3.Zero;
        _manager.Add(Tweens.Jump(() => p, v => p = v, new Vector3(4f, 0f, 0f), height: 3f, jumps: 1, duration: 0.25f));

        _manager.Update(0.125f, 0.125f);
        // Halfway through, the jump is at its full height of 3 while the ground position has
        // covered half of the 4 units.
        Assert.Equal(new Vector3(2f, 3f, 0f), p);
        _manager.Update(0.125f, 0.125f);
        Assert.Equal(new Vector3(4f, 0f, 0f), p);
    }

    [Fact]
    public void Path_runs_through_its_points_at_constant_speed()
    {
        var path = TweenPath.Build(Vector3.Zero, [new(10f, 0f, 0f), new(10f, 10f, 0f)], PathType.Linear, 10);

        // Progress is measured along the length, here 10 + 10 = 20 units: 0.25 is 5 units in, and
        // 0.75 is 15 units, halfway up the second leg.
        Assert.Equal(new Vector3(5f, 0f, 0f), path.Evaluate(0.25f));
        Assert.Equal(new Vector3(10f, 5f, 0f), path.Evaluate(0.75f));
        var curve = TweenPath.Build(Vector3.Zero, [new(10f, 5f, 0f), new(20f, 0f, 0f)], PathType.CatmullRom, 10);
        Assert.Equal(new Vector3(20f, 0f, 0f), curve.Evaluate(1f));
        // By symmetry the curve's middle lies near its middle point at y = 5; a straight line from
        // start to end would stay at y = 0.
        Assert.True(curve.Evaluate(0.5f).Y > 4f);
    }

    [Fact]
    public void A_callback_that_throws_ends_its_tween_only()
    {
        var other = 0f;
        var broken = 0f;
        Linear(() => broken, v => broken = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("bad"));
        Linear(() => other, v => other = v, 1f, 1f);

        using var log = Log.Capture();
        // An exception escaping Update would fail the test right here; the throwing tween is
        // dropped and the other one stays, so Count is 1.
        _manager.Update(0.5f, 0.5f);

        Assert.Equal(0.5f, other, 4);
        Assert.Equal(1, _manager.Count);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so need equal hash codes, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
