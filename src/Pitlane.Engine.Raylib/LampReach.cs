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
        var m = world;
        var c = (min + max) * 0.5f;
        var e = Vector3.Abs(max - min) * 0.5f;
        // The placed box's own bounds: its centre moved, its half-size through the matrix's sizes.
        var centre = new Vector3(
            (m.M11 * c.X) + (m.M12 * c.Y) + (m.M13 * c.Z) + m.M14,
            (m.M21 * c.X) + (m.M22 * c.Y) + (m.M23 * c.Z) + m.M24,
            (m.M31 * c.X) + (m.M32 * c.Y) + (m.M33 * c.Z) + m.M34);
        var half = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M12) * e.Y) + (MathF.Abs(m.M13) * e.Z),
            (MathF.Abs(m.M21) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M23) * e.Z),
            (MathF.Abs(m.M31) * e.X) + (MathF.Abs(m.M32) * e.Y) + (MathF.Abs(m.M33) * e.Z));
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
}
