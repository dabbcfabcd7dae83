using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The simulation's small maths for eight cars at once, one car per lane. Each lane goes through
/// exactly the operations of the single-car form, in the same order: additions, multiplications,
/// divisions and comparisons round the same in a lane as alone, so every lane gives the single
/// car's bits. Nothing here is fused or approximated, and the minimum, maximum, clamps and signs
/// are the comparisons of <see cref="SimMath"/> (not the processor's minimum, which treats zeros
/// and not-a-number its own way).
/// </summary>
internal static class SimLanes
{
    public const int Width = 8;

    /// <summary>A block of fewer cars than this costs more in lanes than car by car.</summary>
    public const int LeastCars = 4;

    /// <summary>A per-car row long enough for whole blocks of lanes over the largest grid.</summary>
    public const int RowLength = (Model.RaceModel.MaxCars + Width - 1) / Width * Width;

    /// <summary>Whether the processor runs eight-lane arithmetic itself; without it the passes stay car by car.</summary>
    public static bool Accelerated => Vector256.IsHardwareAccelerated;

    /// <summary>Minus each lane by its sign bit, as a single value's minus is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Negate(Vector256<float> v) => v ^ Vector256.Create(-0f);

    /// <summary><see cref="SimMath.Abs"/>: below zero turned over, anything else (−0 and not-a-number included) kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Abs(Vector256<float> v) => Vector256.ConditionalSelect(Vector256.LessThan(v, Vector256<float>.Zero), Negate(v), v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Min(Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(Vector256.LessThan(a, b), a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Max(Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(Vector256.GreaterThan(a, b), a, b);

    /// <summary><see cref="SimMath.Clamp01"/>: not-a-number passes through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Clamp01(Vector256<float> v)
    {
        var one = Vector256<float>.One;
        var upper = Vector256.ConditionalSelect(Vector256.GreaterThan(v, one), one, v);
        return Vector256.ConditionalSelect(Vector256.LessThan(v, Vector256<float>.Zero), Vector256<float>.Zero, upper);
    }

    /// <summary>
    /// <see cref="SimArctangent.Atan2"/> in every lane. The lanes go the common way (both
    /// arguments finite and not zero, x not 1, the ratio between 2^-29 and 2^25); any other lane
    /// is worked out again by the single-car form, so the awkward cases need no lane form of their own.
    /// Only the lanes in <paramref name="lanes"/> (bit n for lane n) are asked for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Atan2(Vector256<float> y, Vector256<float> x, uint lanes)
    {
        var hx = x.AsInt32();
        var hy = y.AsInt32();
        var magnitude = Vector256.Create(0x7fffffff);
        var ix = hx & magnitude;
        var iy = hy & magnitude;
        var infinity = Vector256.Create(0x7f800000);

        var r = (y / x).AsInt32() & magnitude;
        var common = Vector256.GreaterThan(ix, Vector256<int>.Zero) & Vector256.LessThan(ix, infinity)
            & Vector256.GreaterThan(iy, Vector256<int>.Zero) & Vector256.LessThan(iy, infinity)
            & ~Vector256.Equals(hx, Vector256.Create(0x3f800000))
            & Vector256.GreaterThanOrEqual(r, Vector256.Create(0x31000000)) & Vector256.LessThan(r, Vector256.Create(0x4c000000));

        var z = Quadrant(AtanOfRatio(r), hx, hy);
        var rare = ~common.ExtractMostSignificantBits() & lanes;
        return rare == 0 ? z : Rare(z, y, x, rare);
    }

    /// <summary>
    /// <see cref="SimArctangent.Atan2"/> of the first <paramref name="count"/> entries of two
    /// rows (each <see cref="RowLength"/> long), in lanes where there are enough of them.
    /// </summary>
    public static void Atan2(float[] y, float[] x, float[] angle, int count, bool inLanes)
    {
        var first = 0;
        if (inLanes && angle.Length >= RowLength && y.Length >= RowLength && x.Length >= RowLength)
        {
            for (; count - first >= LeastCars; first += Width)
            {
                var lanes = count - first >= Width ? 0xffu : (1u << (count - first)) - 1u;
                var z = Atan2(Vector256.LoadUnsafe(ref y[0], (nuint)first), Vector256.LoadUnsafe(ref x[0], (nuint)first), lanes);
                z.StoreUnsafe(ref angle[0], (nuint)first);
            }
        }

        for (var i = first; i < count; i++)
        {
            angle[i] = SimArctangent.Atan2(y[i], x[i]);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector256<float> Rare(Vector256<float> z, Vector256<float> y, Vector256<float> x, uint rare)
    {
        for (var lane = 0; lane < Width; lane++)
        {
            if ((rare & (1u << lane)) != 0)
            {
                z = z.WithElement(lane, SimArctangent.Atan2(y.GetElement(lane), x.GetElement(lane)));
            }
        }

        return z;
    }

    // The one-argument arctangent of a ratio between 2^-29 and 2^25: every reduction interval
    // shares one division, its numerator and denominator chosen per lane.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> AtanOfRatio(Vector256<int> ir)
    {
        var x = ir.AsSingle();
        var one = Vector256<float>.One;
        var oneHalf = Vector256.Create(1.5f);
        var two = Vector256.Create(2f);

        var small = Vector256.LessThan(ir, Vector256.Create(0x3ee00000));
        var id0 = Vector256.LessThan(ir, Vector256.Create(0x3f300000));
        var id1 = Vector256.LessThan(ir, Vector256.Create(0x3f980000));
        var id2 = Vector256.LessThan(ir, Vector256.Create(0x401c0000));

        var numerator = Vector256.ConditionalSelect(id0.AsSingle(), (x + x) - one,
            Vector256.ConditionalSelect(id1.AsSingle(), x - one,
            Vector256.ConditionalSelect(id2.AsSingle(), x - oneHalf, Vector256.Create(-1f))));
        var denominator = Vector256.ConditionalSelect(id0.AsSingle(), two + x,
            Vector256.ConditionalSelect(id1.AsSingle(), x + one,
            Vector256.ConditionalSelect(id2.AsSingle(), one + (oneHalf * x), x)));
        var reduced = Vector256.ConditionalSelect(small.AsSingle(), x, numerator / denominator);

        var z = reduced * reduced;
        var w = z * z;
        var s1 = z * (C(SimArctangent.T0) + (w * (C(SimArctangent.T2) + (w * (C(SimArctangent.T4)
            + (w * (C(SimArctangent.T6) + (w * (C(SimArctangent.T8) + (w * C(SimArctangent.T10)))))))))));
        var s2 = w * (C(SimArctangent.T1) + (w * (C(SimArctangent.T3) + (w * (C(SimArctangent.T5)
            + (w * (C(SimArctangent.T7) + (w * C(SimArctangent.T9)))))))));
        var sum = reduced * (s1 + s2);

        var hi = Vector256.ConditionalSelect(id0.AsSingle(), C(SimArctangent.AtanHi0),
            Vector256.ConditionalSelect(id1.AsSingle(), C(SimArctangent.AtanHi1),
            Vector256.ConditionalSelect(id2.AsSingle(), C(SimArctangent.AtanHi2), C(SimArctangent.AtanHi3))));
        var lo = Vector256.ConditionalSelect(id0.AsSingle(), C(SimArctangent.AtanLo0),
            Vector256.ConditionalSelect(id1.AsSingle(), C(SimArctangent.AtanLo1),
            Vector256.ConditionalSelect(id2.AsSingle(), C(SimArctangent.AtanLo2), C(SimArctangent.AtanLo3))));
        return Vector256.ConditionalSelect(small.AsSingle(), reduced - sum, hi - ((sum - lo) - reduced));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Quadrant(Vector256<float> z, Vector256<int> hx, Vector256<int> hy)
    {
        var pi = C(SimArctangent.Pi);
        var shifted = z - C(SimArctangent.PiLow);
        var yNegative = Vector256.LessThan(hy, Vector256<int>.Zero).AsSingle();
        var right = Vector256.ConditionalSelect(yNegative, Negate(z), z);
        var left = Vector256.ConditionalSelect(yNegative, shifted - pi, pi - shifted);
        return Vector256.ConditionalSelect(Vector256.LessThan(hx, Vector256<int>.Zero).AsSingle(), left, right);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> C(float value) => Vector256.Create(value);
}
