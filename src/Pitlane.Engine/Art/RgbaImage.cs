using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Art;

/// <summary>
/// A picture in memory: 8-bit straight RGBA, rows from the top down (the order image files and
/// GPU uploads use). Painting blends by coverage, so shapes get soft anti-aliased edges.
/// </summary>
public sealed class RgbaImage : ITextureSource
{
    public RgbaImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row after row from the top.</summary>
    public byte[] Pixels { get; }

    public ReadOnlySpan<byte> Rgba => Pixels;

    /// <summary>Changes when the pixels were changed after an upload (call <see cref="MarkChanged"/>).</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color colour)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var (r, g, b, a) = colour.ToBytes();
        var i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Source-over blend of a colour at a pixel with a coverage 0..1.</summary>
    public void Blend(int x, int y, Color colour, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f)
        {
            return;
        }
        var a = colour.A * Math.Min(coverage, 1f);
        if (a <= 0f)
        {
            return;
        }
        var i = ((y * Width) + x) * 4;
        var dstA = Pixels[i + 3] / 255f;
        var outA = a + (dstA * (1f - a));
        if (outA <= 0f)
        {
            return;
        }
        for (var c = 0; c < 3; c++)
        {
            var src = c switch { 0 => colour.R, 1 => colour.G, _ => colour.B };
            var dst = Pixels[i + c] / 255f;
            var v = ((src * a) + (dst * dstA * (1f - a))) / outA;
            Pixels[i + c] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        }
        Pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
    }

    /// <summary>Copies another image in with its top-left at (x, y), replacing pixels.</summary>
    public void Blit(RgbaImage source, int x, int y)
    {
        for (var row = 0; row < source.Height; row++)
        {
            var ty = y + row;
            if ((uint)ty >= (uint)Height)
            {
                continue;
            }
            var from = Math.Max(0, -x);
            var to = Math.Min(source.Width, Width - x);
            if (to <= from)
            {
                continue;
            }
            Array.Copy(source.Pixels, ((row * source.Width) + from) * 4, Pixels, ((ty * Width) + x + from) * 4, (to - from) * 4);
        }
    }
}
