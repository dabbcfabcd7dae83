using System.Numerics;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Which point lamps can light a box. A lamp's light falls to nothing at its range, so a mesh
/// piece lying wholly beyond it is drawn by a program without that lamp: on a software renderer
/// every lamp a program carries costs each of its pixels, and a program with no lamps lets matte
/// faces take their light at the corners. Matrices are in the native layout (column vectors).
/// </summary>
public static class LampReach
{
    /// <summary>The most lamps a mask holds (one bit each).</summary>
    public const int MaxLamps = 32;

    /// <summary>
    /// One bit per lamp (in the given order) whose range reaches into the box
    /// (<paramref name="min"/>..<paramref name="max"/>, local to <paramref name="world"/>).
    /// </summary>
    public static int Mask(in Matrix4x4 world, Vector3 min, Vector3 max, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges)
    {
        var (low, high) = Placed(world, min, max);
        var centre = (low + high) * 0.5f;
        var half = (high - low) * 0.5f;
        var mask = 0;
        var count = Math.Min(Math.Min(positions.Length, ranges.Length), MaxLamps);
        for (var i = 0; i < count; i++)
        {
            var gap = Vector3.Max(Vector3.Abs(positions[i] - centre) - half, Vector3.Zero);
            // The shader's fall-off is clamp(1 - distance / max(range, 0.001)) squared: nothing at the range.
            var range = MathF.Max(ranges[i], 0.001f);
            if (gap.LengthSquared() < range * range)
            {
                mask |= 1 << i;
            }
        }
        return mask;
    }

    /// <summary>
    /// The rectangle of framebuffer pixels (x, y from the bottom left, as the scissor takes them)
    /// outside which the masked lamps light nothing of the box: the box, placed by
    /// <paramref name="world"/>, cut down to each lamp's reach and seen through
    /// <paramref name="clipFromWorld"/>. Empty when no lamp's reach is in front of the eye.
    /// </summary>
    public static ScissorBox ScreenBox(in Matrix4x4 world, Vector3 min, Vector3 max, int mask, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges, in Matrix4x4 clipFromWorld, int width, int height)
    {
        var (low, high) = Placed(world, min, max);
        var ndcMin = new Vector2(float.MaxValue);
        var ndcMax = new Vector2(float.MinValue);
        var count = Math.Min(Math.Min(positions.Length, ranges.Length), MaxLamps);
        for (var i = 0; i < count; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }
            var range = MathF.Max(ranges[i], 0.001f);
            var a = Vector3.Max(low, positions[i] - new Vector3(range));
            var b = Vector3.Min(high, positions[i] + new Vector3(range));
            if (a.X <= b.X && a.Y <= b.Y && a.Z <= b.Z)
            {
                Project(clipFromWorld, a, b, ref ndcMin, ref ndcMax);
            }
        }
        if (ndcMin.X > ndcMax.X || ndcMin.Y > ndcMax.Y)
        {
            return default;
        }
        // A pixel more each side: the rasteriser's own rounding of an edge stays inside.
        var x0 = Math.Clamp((int)MathF.Floor(((Math.Max(ndcMin.X, -1f) * 0.5f) + 0.5f) * width) - 1, 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling(((Math.Min(ndcMax.X, 1f) * 0.5f) + 0.5f) * width) + 1, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(((Math.Max(ndcMin.Y, -1f) * 0.5f) + 0.5f) * height) - 1, 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling(((Math.Min(ndcMax.Y, 1f) * 0.5f) + 0.5f) * height) + 1, 0, height);
        return x1 > x0 && y1 > y0 ? new ScissorBox(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>The placed box's own bounds: its centre moved, its half-size through the matrix's sizes.</summary>
    private static (Vector3 Low, Vector3 High) Placed(in Matrix4x4 m, Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        var e = Vector3.Abs(max - min) * 0.5f;
        var centre = new Vector3(
            (m.M11 * c.X) + (m.M12 * c.Y) + (m.M13 * c.Z) + m.M14,
            (m.M21 * c.X) + (m.M22 * c.Y) + (m.M23 * c.Z) + m.M24,
            (m.M31 * c.X) + (m.M32 * c.Y) + (m.M33 * c.Z) + m.M34);
        var half = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M12) * e.Y) + (MathF.Abs(m.M13) * e.Z),
            (MathF.Abs(m.M21) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M23) * e.Z),
            (MathF.Abs(m.M31) * e.X) + (MathF.Abs(m.M32) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return (centre - half, centre + half);
    }

    /// <summary>
    /// Widens the bounds by the box's picture: the corners in front of the near plane and the
    /// points where its edges cross it (the part behind the eye has no picture).
    /// </summary>
    private static void Project(in Matrix4x4 m, Vector3 a, Vector3 b, ref Vector2 ndcMin, ref Vector2 ndcMax)
    {
        Span<Vector4> clip = stackalloc Vector4[8];
        for (var i = 0; i < 8; i++)
        {
            var x = (i & 1) == 0 ? a.X : b.X;
            var y = (i & 2) == 0 ? a.Y : b.Y;
            var z = (i & 4) == 0 ? a.Z : b.Z;
            clip[i] = new Vector4(
                (m.M11 * x) + (m.M12 * y) + (m.M13 * z) + m.M14,
                (m.M21 * x) + (m.M22 * y) + (m.M23 * z) + m.M24,
                (m.M31 * x) + (m.M32 * y) + (m.M33 * z) + m.M34,
                (m.M41 * x) + (m.M42 * y) + (m.M43 * z) + m.M44);
        }
        for (var i = 0; i < 8; i++)
        {
            // In front of the near plane: z >= -w.
            var near = clip[i].Z + clip[i].W;
            if (near >= 0f && clip[i].W > 0f)
            {
                Widen(clip[i], ref ndcMin, ref ndcMax);
            }
            // Each edge once, from its lower corner along one axis.
            for (var axis = 1; axis <= 4; axis <<= 1)
            {
                if ((i & axis) != 0)
                {
                    continue;
                }
                var j = i | axis;
                var other = clip[j].Z + clip[j].W;
                if ((near < 0f) != (other < 0f))
                {
                    var t = near / (near - other);
                    var crossing = Vector4.Lerp(clip[i], clip[j], t);
                    if (crossing.W > 0f)
                    {
                        Widen(crossing, ref ndcMin, ref ndcMax);
                    }
                }
            }
        }
    }

    private static void Widen(Vector4 clip, ref Vector2 ndcMin, ref Vector2 ndcMax)
    {
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        ndcMin = Vector2.Min(ndcMin, ndc);
        ndcMax = Vector2.Max(ndcMax, ndc);
    }
}

/// <summary>A rectangle of whole framebuffer pixels, y-up from the bottom left (the scissor's own terms).</summary>
public readonly record struct ScissorBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => (long)Math.Max(Width, 0) * Math.Max(Height, 0);
}
