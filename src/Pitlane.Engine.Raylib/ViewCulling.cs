using System.Numerics;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Whether a box can be seen through a projection: the box is left out when all eight of its
/// corners lie beyond the same side of the view volume. Matrices are in the native layout (column
/// vectors: clip = M · p), as the native camera and draw call read them.
/// </summary>
public static class ViewCulling
{
    /// <summary>True when no part of the box (local space) lies inside the view volume of <paramref name="clipFromLocal"/>.</summary>
    public static bool Outside(in Matrix4x4 clipFromLocal, Vector3 min, Vector3 max)
    {
        // One bit per side of the volume that every corner so far lies beyond.
        var beyond = 0b111111;
        for (var i = 0; i < 8 && beyond != 0; i++)
        {
            var x = (i & 1) == 0 ? min.X : max.X;
            var y = (i & 2) == 0 ? min.Y : max.Y;
            var z = (i & 4) == 0 ? min.Z : max.Z;
            var m = clipFromLocal;
            var cx = (m.M11 * x) + (m.M12 * y) + (m.M13 * z) + m.M14;
            var cy = (m.M21 * x) + (m.M22 * y) + (m.M23 * z) + m.M24;
            var cz = (m.M31 * x) + (m.M32 * y) + (m.M33 * z) + m.M34;
            var cw = (m.M41 * x) + (m.M42 * y) + (m.M43 * z) + m.M44;
            var corner = 0;
            corner |= cx < -cw ? 1 : 0;
            corner |= cx > cw ? 2 : 0;
            corner |= cy < -cw ? 4 : 0;
            corner |= cy > cw ? 8 : 0;
            corner |= cz < -cw ? 16 : 0;
            corner |= cz > cw ? 32 : 0;
            beyond &= corner;
        }
        return beyond != 0;
    }
}
