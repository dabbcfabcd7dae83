using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The only maths the race simulation uses. Every operation is single precision and written out so
/// two devices running the same race agree bit for bit: parameters of the interpolations clamp,
/// the sign of zero is +1 and integer rounding goes half to even. Transcendental functions pass
/// through here so that a software version can replace them in one place if peers ever run on
/// different runtimes.
/// </summary>
public static class SimMath
{
    public const float Pi = 3.1415927f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b)
        {
            return 0f;
        }

        return Clamp01((value - a) / (b - a));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        var shaped = (3f * t * t) - (2f * t * t * t);
        return from + ((to - from) * shaped);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float MoveTowards(float current, float target, float maxStep)
    {
        if (Abs(target - current) <= maxStep)
        {
            return target;
        }

        return current + (Sign(target - current) * maxStep);
    }

    /// <summary>+1 for zero and above, −1 below zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Abs(float value) => value < 0f ? -value : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Min(float a, float b) => a < b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Max(float a, float b) => a > b ? a : b;

    public static float Floor(float value) => MathF.Floor(value);

    /// <summary>
    /// a when <paramref name="take"/> holds, else b, bit for bit, chosen by a mask rather than a
    /// jump: for a choice that goes one way one step and the other the next, which the branch
    /// predictor cannot follow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pick(bool take, float a, float b)
    {
        var mask = -(take ? 1 : 0);
        return BitConverter.Int32BitsToSingle((BitConverter.SingleToInt32Bits(a) & mask) | (BitConverter.SingleToInt32Bits(b) & ~mask));
    }

    /// <summary>
    /// a when x &lt; y (false for not-a-number), else b, bit for bit, as <see cref="Pick"/> with the
    /// comparison made beside it: where the processor can, the comparison and the choice stay in
    /// the floating-point registers, instead of a flag turned into a mask and both values moved to
    /// the integer registers and back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PickIfLess(float x, float y, float a, float b)
    {
        if (Sse41.IsSupported)
        {
            var less = Sse.CompareScalarLessThan(Vector128.CreateScalarUnsafe(x), Vector128.CreateScalarUnsafe(y));
            return Sse41.BlendVariable(Vector128.CreateScalarUnsafe(b), Vector128.CreateScalarUnsafe(a), less).ToScalar();
        }

        return Pick(x < y, a, b);
    }

    public static float Ceil(float value) => MathF.Ceiling(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sqrt(float value) => MathF.Sqrt(value);

    public static float Sin(float radians) => MathF.Sin(radians);

    public static float Cos(float radians) => MathF.Cos(radians);

    /// <summary>Worked out in the simulation itself (see <see cref="SimArctangent"/>), not by the runtime's C library.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Atan2(float y, float x) => SimArctangent.Atan2(y, x);

    /// <summary>Nearest integer, ties to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Rounds to a hundredth the way the car integration does: y = value × 100; an exact half
    /// (tested in double, where the fraction is exact) goes to the even neighbour; anything else is
    /// floor(y + 0.5) above zero and ceil(y − 0.5) below, both in single precision. This is not
    /// MathF.Round(y) / 100: for y = 0.49999997 the float sum y + 0.5 already reaches 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Round01(float value)
    {
        var y = value * 100f;
        var whole = Math.Truncate((double)y);
        var fraction = (double)y - whole;
        float rounded;
        if (fraction == 0.5 || fraction == -0.5)
        {
            // Only a float under 2^23 has a fraction at all, so the whole part converts exactly;
            // the parity from its low bit (two's complement: -3 is odd, -0 even) spares the
            // remainder's helper call, whose mere presence in the integration's loops made the
            // compiler keep every rounding's figures on the stack around it.
            var even = ((long)whole & 1L) == 0L;
            rounded = (float)(even ? whole : whole + (y > 0f ? 1.0 : -1.0));
        }
        else if (y >= 0f)
        {
            rounded = MathF.Floor(y + 0.5f);
        }
        else
        {
            rounded = MathF.Ceiling(y - 0.5f);
        }

        return rounded / 100f;
    }

    /// <summary>
    /// A distance advance in whole hundredths: round half to even of value × 50, over 100, which
    /// is how a progress point closes half its gap to the car each step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float HalfStepHundredths(float distance) => MathF.Round(distance * 50f, MidpointRounding.ToEven) / 100f;
}
