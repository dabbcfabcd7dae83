/*
 * Checks the easing step for numbers, vectors and rotations. The remaining distance shrinks by the
 * factor e^(-omega * deltaTime), so 10 with a rate and time of 1 becomes 3.6788, and a time of
 * zero moves nothing.
 */
using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class ETweenTests
{
    [Theory]
    [InlineData(10f, 0f, 0f, 0.016f, 10f)]
    [InlineData(10f, 0f, 1e6f, 0.016f, 0f)]
    [InlineData(10f, 2f, 1f, 0f, 10f)]
    [InlineData(10f, 0f, 1f, 1f, 3.6787944f)]
    public void A_step_approaches_the_target_exponentially(float current, float target, float omega, float deltaTime, float expected)
    {
        Assert.Equal(expected, ETween.Step(current, target, omega, deltaTime), 0.0001f);
    }

    [Fact]
    public void Two_half_frames_travel_as_far_as_one_whole_frame()
    {
        // Two steps of 0.02 multiply the distance by e^-0.06 twice, the same as e^-0.12 once, so
        // movement does not depend on the frame rate.
        var whole = ETween.Step(new Vector3(8, -4, 2), Vector3.Zero, 3f, 0.04f);
        var halves = ETween.Step(ETween.Step(new Vector3(8, -4, 2), Vector3.Zero, 3f, 0.02f), Vector3.Zero, 3f, 0.02f);

        Assert.Equal(whole.X, halves.X, 0.0001f);
        Assert.Equal(whole.Y, halves.Y, 0.0001f);
    }

    [Fact]
    public void A_rotation_at_its_target_stays_there_and_a_huge_rate_snaps_to_it()
    {
        var target = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        Assert.Equal(target, ETween.Step(target, target, 5f, 0.02f));
        var snapped = ETween.Step(Quaternion.Identity, target, 1e6f, 0.02f);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows only a
        // tiny rounding difference.
        Assert.True(Quaternion.Dot(snapped, target) > 0.9999f);
    }
}
