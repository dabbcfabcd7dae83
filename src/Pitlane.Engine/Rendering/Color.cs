/*
 * Holds a colour as four unclamped floats with straight (not premultiplied) alpha, and converts it
 * from hex text and bytes and back to bytes. Hex parsing packs the digits into one RGBA integer
 * and hands its bytes to FromBytes; range limits apply only on the way out, in ToByte.
 */
using System.Globalization;
using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>A colour with float channels 0..1 (linear use is up to the renderer).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // A failed parse leaves this all-zero colour in the out value; null text ends up as an
        // empty span and returns false.
        color = default;
        var s = text.AsSpan().Trim();
        if (s.StartsWith("#"))
        {
            s = s[1..];
        }
        if (s.Length == 3)
        {
            // Doubles each digit and parses again as six, so "#F80" reads as "FF8800".
            Span<char> wide = [s[0], s[0], s[1], s[1], s[2], s[2]];
            return TryParseHex(new string(wide), out color);
        }
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            // Moves RGB up a byte and fills in opaque alpha, so both lengths share the RGBA layout
            // unpacked below: FF8000 becomes FF8000FF.
            v = (v << 8) | 0xFF;
        }
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>One colour drawn as <paramref name="top"/> blended over <paramref name="below"/> draws over anything.</summary>
    public static Color Over(Color top, Color below)
    {
        var a = top.A + ((1f - top.A) * below.A);
        // Two fully transparent colours would otherwise divide by zero below.
        if (a <= 0f)
        {
            return Clear;
        }
        // What remains of the lower colour behind the top one. With both alphas 0.5, k is 0.25 and
        // a is 0.75, so top weighs 2/3 and below 1/3.
        var k = (1f - top.A) * below.A;
        return new Color(((top.R * top.A) + (below.R * k)) / a, ((top.G * top.A) + (below.G * k)) / a, ((top.B * top.A) + (below.B * k)) / a, a);
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Alpha is multiplied too, and results are not clamped.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamping before the cast makes 1.2 (306) give 255 instead of an out-of-range byte; 0.5 gives
    /// 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
