/*
 * Pins down the numeric helpers of SimMath, where a change in the last bit of a result would
 * count. The rounding tests feed halves a float holds exactly, and the two choice tests compare
 * raw bits, since ordinary equality cannot tell +0 from -0. Each test calls one static helper
 * directly and shares no state, except the last, which gathers single checks of the remaining
 * helpers.
 */
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class SimMathTests
{
    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 12.5 hundredths goes to the even
    /// 12 and 37.5 to the even 38. The 20000 cases repeat those ties where a float has few bits
    /// left for the fraction.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(-0.125f, -0.12f)]
    [InlineData(-0.375f, -0.38f)]
    [InlineData(0.0025f, 0f)]
    [InlineData(0.006f, 0.01f)]
    [InlineData(12.3449f, 12.34f)]
    [InlineData(-7.018f, -7.02f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.005f, 0f)]
    [InlineData(40.125f, 40.12f)]
    [InlineData(-40.375f, -40.38f)]
    [InlineData(-40.125f, -40.12f)]
    [InlineData(20000.125f, 20000.12f)]
    [InlineData(20000.375f, 20000.38f)]
    [InlineData(-20000.375f, -20000.38f)]
    public void Speeds_and_steps_round_to_the_hundredth_with_exact_halves_to_even(float value, float expected)
    {
        Assert.Equal(expected, SimMath.Round01(value));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.7f, 3)]
    [InlineData(42.4999f, 42)]
    public void Integer_rounding_goes_half_to_even(float value, int expected)
    {
        Assert.Equal(expected, SimMath.RoundToInt(value));
    }

    /// <summary>
    /// Half the gap is rounded like a speed, with ties to even: 0.03 halves to 1.5 hundredths and
    /// gives 0.02, 0.05 halves to 2.5 and also gives 0.02, and 0.07 halves to 3.5 and gives 0.04.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f)]
    [InlineData(0.03f, 0.02f)]
    [InlineData(0.05f, 0.02f)]
    [InlineData(0.07f, 0.04f)]
    public void A_progress_point_closes_half_its_gap_in_whole_hundredths(float gap, float expected)
    {
        Assert.Equal(expected, SimMath.HalfStepHundredths(gap));
    }

    /// <summary>
    /// Without the clamp, 1.5 would overshoot to 15 and -1 would give -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    public void Lerp_clamps_its_parameter(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, SimMath.Lerp(a, b, t));
    }

    [Theory]
    [InlineData(0x00000000, unchecked((int)0x80000000))] // +0 and -0
    [InlineData(0x7fc00001, 0x3f800000)] // a not-a-number with a payload and 1
    [InlineData(unchecked((int)0xff800000), 0x00000001)] // minus infinity and the smallest denormal
    [InlineData(0x42f60000, unchecked((int)0xc2f60000))] // 123 and -123
    public void A_choice_by_mask_keeps_the_chosen_value_bit_for_bit(int aBits, int bBits)
    {
        var a = BitConverter.Int32BitsToSingle(aBits);
        var b = BitConverter.Int32BitsToSingle(bBits);
        Assert.Equal(aBits, BitConverter.SingleToInt32Bits(SimMath.Pick(true, a, b)));
        Assert.Equal(bBits, BitConverter.SingleToInt32Bits(SimMath.Pick(false, a, b)));
        Assert.Equal(bBits, BitConverter.SingleToInt32Bits(SimMath.Pick(true, b, a)));
        Assert.Equal(aBits, BitConverter.SingleToInt32Bits(SimMath.Pick(false, b, a)));
    }

    /// <summary>
    /// Equal values, the two zeros and a not-a-number on either side all fail a strict comparison,
    /// so the second value is taken. The last case holds only if denormals are not flushed to zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(2f, 1f, false)]
    [InlineData(2f, 2f, false)]
    [InlineData(-0f, 0f, false)]
    [InlineData(float.NaN, 1f, false)]
    [InlineData(1f, float.NaN, false)]
    [InlineData(float.NegativeInfinity, float.NegativeInfinity, false)]
    [InlineData(-1e-45f, 0f, true)]
    public void A_choice_by_comparison_takes_the_first_value_only_when_strictly_less(float x, float y, bool takesFirst)
    {
        // A not-a-number with a payload and minus zero, so that only the chosen value's bits pass.
        var a = BitConverter.Int32BitsToSingle(0x7fc00001);
        var b = -0f;
        var expected = takesFirst ? 0x7fc00001 : unchecked((int)0x80000000);
        Assert.Equal(expected, BitConverter.SingleToInt32Bits(SimMath.PickIfLess(x, y, a, b)));
    }

    [Fact]
    public void The_other_helpers_follow_the_race_rules()
    {
        // Zero counts as positive here, unlike MathF.Sign, which gives 0 for it.
        Assert.Equal(1f, SimMath.Sign(0f));
        Assert.Equal(-1f, SimMath.Sign(-0.001f));
        // The step of 3 is cut to the 1 that is left, so the target is never overshot; with 6 left
        // it is taken whole.
        Assert.Equal(5f, SimMath.MoveTowards(4f, 5f, 3f));
        Assert.Equal(7f, SimMath.MoveTowards(4f, 10f, 3f));
        Assert.Equal(0.5f, SimMath.SmoothStep(0f, 1f, 0.5f));
        Assert.Equal(1f, SimMath.SmoothStep(0f, 1f, 2f));
        Assert.Equal(0.5f, SimMath.InverseLerp(0f, 150f, 75f));
        Assert.Equal(1f, SimMath.InverseLerp(0f, 150f, 300f));
    }
}
