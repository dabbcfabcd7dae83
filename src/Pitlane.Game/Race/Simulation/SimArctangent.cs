// The method and constants follow the single-precision arctangent of the freely distributable
// maths library:
// ====================================================
// Copyright (C) 1993 by Sun Microsystems, Inc. All rights reserved.
//
// Developed at SunPro, a Sun Microsystems, Inc. business.
// Permission to use, copy, modify, and distribute this
// software is freely granted, provided that this notice
// is preserved.
// ====================================================

using System.Runtime.CompilerServices;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The two-argument arctangent in single precision, worked out here rather than by the runtime's
/// C library: every race result rests on its roundings, and the races were first run on the
/// library whose steps these are, so it gives those results bit for bit (checked against it for
/// every single-precision argument of the one-argument form, for two billion pairs of the
/// two-argument form, and by the pinned race hashes), on any runtime. It also costs less than the
/// call into the library, which every car makes three times a step.
/// </summary>
internal static class SimArctangent
{
    // atan(0.5), atan(1), atan(1.5), atan(inf) split into a high and a low part.
    internal const float AtanHi0 = 4.6364760399e-01f;
    internal const float AtanHi1 = 7.8539812565e-01f;
    internal const float AtanHi2 = 9.8279368877e-01f;
    internal const float AtanHi3 = 1.5707962513e+00f;
    internal const float AtanLo0 = 5.0121582440e-09f;
    internal const float AtanLo1 = 3.7748947079e-08f;
    internal const float AtanLo2 = 3.4473217170e-08f;
    internal const float AtanLo3 = 7.5497894159e-08f;

    internal const float T0 = 3.3333334327e-01f;
    internal const float T1 = -2.0000000298e-01f;
    internal const float T2 = 1.4285714924e-01f;
    internal const float T3 = -1.1111110449e-01f;
    internal const float T4 = 9.0908870101e-02f;
    internal const float T5 = -7.6918758452e-02f;
    internal const float T6 = 6.6610731184e-02f;
    internal const float T7 = -5.8335702866e-02f;
    internal const float T8 = 4.9768779427e-02f;
    internal const float T9 = -3.6531571299e-02f;
    internal const float T10 = 1.6285819933e-02f;

    private const float Tiny = 1.0e-30f;
    private const float PiOver4 = 7.8539818525e-01f;
    private const float PiOver2 = 1.5707963705e+00f;
    internal const float Pi = 3.1415927410e+00f;
    internal const float PiLow = -8.7422776573e-08f;

    /// <summary>The arctangent of x, in (−π/2, π/2).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Atan(float x)
    {
        var hx = BitConverter.SingleToInt32Bits(x);
        var ix = hx & 0x7fffffff;
        if (ix >= 0x4c000000)
        {
            // |x| ≥ 2^25 (or not a number).
            if (ix > 0x7f800000)
            {
                return x + x;
            }

            return hx > 0 ? AtanHi3 + AtanLo3 : -AtanHi3 - AtanLo3;
        }

        int id;
        if (ix < 0x3ee00000)
        {
            // |x| < 0.4375; below 2^-29 the arctangent is x itself.
            if (ix < 0x31000000)
            {
                return x;
            }

            id = -1;
        }
        else
        {
            x = MathF.Abs(x);
            if (ix < 0x3f980000)
            {
                if (ix < 0x3f300000)
                {
                    id = 0;
                    x = (x + x - 1f) / (2f + x);
                }
                else
                {
                    id = 1;
                    x = (x - 1f) / (x + 1f);
                }
            }
            else if (ix < 0x401c0000)
            {
                id = 2;
                x = (x - 1.5f) / (1f + (1.5f * x));
            }
            else
            {
                id = 3;
                x = -1f / x;
            }
        }

        var z = x * x;
        var w = z * z;
        var s1 = z * (T0 + (w * (T2 + (w * (T4 + (w * (T6 + (w * (T8 + (w * T10))))))))));
        var s2 = w * (T1 + (w * (T3 + (w * (T5 + (w * (T7 + (w * T9))))))));
        if (id < 0)
        {
            return x - (x * (s1 + s2));
        }

        var (atanHi, atanLo) = Parts(id);
        z = atanHi - (((x * (s1 + s2)) - atanLo) - x);
        return hx < 0 ? -z : z;
    }

    /// <summary>The angle of (x, y) from the x axis, in [−π, π].</summary>
    // Inlined where it is called (three times per car and step): a call makes the caller keep
    // every live single-precision value on the stack across it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Atan2(float y, float x)
    {
        var hx = BitConverter.SingleToInt32Bits(x);
        var ix = hx & 0x7fffffff;
        var hy = BitConverter.SingleToInt32Bits(y);
        var iy = hy & 0x7fffffff;

        // Both finite and neither zero, x not 1: none of the special cases applies.
        if ((uint)(ix - 1) < 0x7f7fffffu && (uint)(iy - 1) < 0x7f7fffffu && hx != 0x3f800000)
        {
            return Quadrant(y, x, hx, hy, ix, iy);
        }

        return Special(y, x, hx, hy, ix, iy);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float Special(float y, float x, int hx, int hy, int ix, int iy)
    {
        if (ix > 0x7f800000 || iy > 0x7f800000)
        {
            return x + y;
        }

        if (hx == 0x3f800000)
        {
            return Atan(y);
        }

        // The quadrant: bit 0 the sign of y, bit 1 the sign of x.
        var m = ((hx >> 30) & 2) | (int)((uint)hy >> 31);
        if (iy == 0)
        {
            return m switch
            {
                2 => Pi + Tiny,
                3 => -Pi - Tiny,
                _ => y,
            };
        }

        if (ix == 0)
        {
            return hy < 0 ? -PiOver2 - Tiny : PiOver2 + Tiny;
        }

        if (ix == 0x7f800000)
        {
            return iy == 0x7f800000 ? BothInfinite(m) : m switch
            {
                0 => 0f,
                1 => -0f,
                2 => Pi + Tiny,
                _ => -Pi - Tiny,
            };
        }

        if (iy == 0x7f800000)
        {
            return hy < 0 ? -PiOver2 - Tiny : PiOver2 + Tiny;
        }

        return Quadrant(y, x, hx, hy, ix, iy);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Quadrant(float y, float x, int hx, int hy, int ix, int iy)
    {
        var m = ((hx >> 30) & 2) | (int)((uint)hy >> 31);
        var k = (iy - ix) >> 23;
        float z;
        if (k > 60)
        {
            z = PiOver2 + (0.5f * PiLow);
        }
        else if (hx < 0 && k < -60)
        {
            z = 0f;
        }
        else
        {
            z = Atan(MathF.Abs(y / x));
        }

        return m switch
        {
            0 => z,
            1 => -z,
            2 => Pi - (z - PiLow),
            _ => (z - PiLow) - Pi,
        };
    }

    private static float BothInfinite(int m) => m switch
    {
        0 => PiOver4 + Tiny,
        1 => -PiOver4 - Tiny,
        2 => (3f * PiOver4) + Tiny,
        _ => (-3f * PiOver4) - Tiny,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (float Hi, float Lo) Parts(int id) => id switch
    {
        0 => (AtanHi0, AtanLo0),
        1 => (AtanHi1, AtanLo1),
        2 => (AtanHi2, AtanLo2),
        _ => (AtanHi3, AtanLo3),
    };
}
