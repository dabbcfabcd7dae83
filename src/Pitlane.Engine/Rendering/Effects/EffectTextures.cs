using Pitlane.Engine.Art;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>Pictures the effects share, made in code.</summary>
public static class EffectTextures
{
    private static readonly Lazy<RgbaImage> s_softDot = new(() => Dot(32, hard: false));
    private static readonly Lazy<RgbaImage> s_disc = new(() => Dot(32, hard: true));

    /// <summary>White with alpha falling smoothly from the centre to the edge (smoke, spray, blob shadows).</summary>
    public static ITextureSource SoftDot => s_softDot.Value;

    /// <summary>A white disc with a thin soft rim (sparks, the ground cursor).</summary>
    public static ITextureSource Disc => s_disc.Value;

    /// <summary>The side of <see cref="Ring"/> in pixels.</summary>
    public const int RingSize = 128;

    /// <summary>The outer radius of <see cref="Ring"/> in pixels, within a margin of the picture's edge.</summary>
    public const float RingRadius = (RingSize / 2f) - 8f;

    /// <summary>How thick <see cref="Ring"/> is in pixels, inward from its outer radius.</summary>
    public const float RingThickness = 9f;

    private static readonly Lazy<RgbaImage> s_ring = new(() =>
    {
        var image = new RgbaImage(RingSize, RingSize);
        new Painter(image).Ring(RingSize / 2f, RingSize / 2f, RingRadius, RingThickness, Color.White);
        return image;
    });

    /// <summary>
    /// A thin white ring with soft edges round the middle of a clear square (the ground cursor
    /// under a car). Its shape is fixed, so a renderer may work it out rather than read it.
    /// </summary>
    public static RgbaImage Ring => s_ring.Value;

    private static RgbaImage Dot(int size, bool hard)
    {
        var image = new RgbaImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = hard ? Math.Clamp((1f - d) * 8f, 0f, 1f) : MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.6f);
                var i = ((y * size) + x) * 4;
                image.Pixels[i] = 255;
                image.Pixels[i + 1] = 255;
                image.Pixels[i + 2] = 255;
                image.Pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return image;
    }
}
