/*
 * Checks that smoothing gives the same outcome at different frame rates and that animation curves
 * have the expected shape. The smoothing tests simulate one second in small steps, feeding each
 * result back in as the next input. The curve tests sample single points, including times outside
 * the keys.
 */
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Tests.Tweening;

public class SmoothingTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_damped_follow_reaches_its_target_without_overshoot_at_any_frame_rate(int fps)
    {
        var value = 0f;
        // SmoothDamp reads and updates this by reference; it must survive between frames, or the
        // motion would restart from rest in each one.
        var velocity = 0f;
        var dt = 1f / fps;
        var highest = 0f;
        for (var frame = 0; frame < fps; frame++)
        {
            value = Smoothing.SmoothDamp(value, 10f, ref velocity, 0.1f, dt);
            // Keeps the peak, since an overshoot that settles back would not show in the final
            // value.
            highest = Math.Max(highest, value);
        }

        Assert.Equal(10f, value, 2);
        Assert.True(highest <= 10f);
    }

    [Fact]
    public void An_exponential_approach_closes_the_same_share_per_second_whatever_the_frame_rate()
    {
        var fast = 0f;
        var slow = 0f;
        for (var i = 0; i < 120; i++)
        {
            fast = Smoothing.Approach(fast, 1f, 0.75f, 1f / 120f);
        }
        for (var i = 0; i < 30; i++)
        {
            slow = Smoothing.Approach(slow, 1f, 0.75f, 1f / 30f);
        }

        // After one second 0.25 of the distance remains at both rates. Moving by 0.75 * dt of the
        // remaining distance per frame would instead give a result that varies with the rate.
        Assert.Equal(0.75f, fast, 4);
        Assert.Equal(0.75f, slow, 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void A_linear_curve_runs_straight_and_holds_its_ends(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(time), 4);
    }

    [Theory]
    [InlineData(0.1f, 0.028f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.972f)]
    public void An_ease_in_out_curve_starts_and_ends_slowly(float time, float expected)
    {
        // The values fit 3t² - 2t³: at 0.1 that is 0.03 - 0.002 = 0.028.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 3);
    }
}
