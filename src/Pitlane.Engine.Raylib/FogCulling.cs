using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Which pieces a view's fog hides wholly. Past the fog's end every surface the scene shader draws
/// comes out in the fog's colour (added light fades to nothing), the same colour the view clears
/// to in the weather that fogs it, so a piece whose nearest point lies past the end changes no
/// pixel: a software renderer would still transform and bin all of its triangles. Distances are
/// those the shader measures, from the eye to a point placed by the piece's world matrix, in draw
/// space. Matrices are in the native layout (column vectors), as <see cref="ViewCulling"/> reads them.
/// </summary>
public static class FogCulling
{
    /// <summary>
    /// How far past the fully fogged distance a piece's nearest point must lie: the shader's
    /// distances are single floats measured across a face, and this keeps rounding on the drawn side.
    /// </summary>
    public const float Margin = 1e-3f;

    /// <summary>
    /// The distance past which the view's fog leaves nothing to see, or infinity when leaving a
    /// piece out there would show: no fog, or a view that does not clear to the fog's own colour
    /// (what lies behind would show through instead of the colour the fog paints).
    /// </summary>
    public static float HiddenBeyond(in Fog fog, ClearFlags clear, Color clearColor)
    {
        if (!fog.Enabled || clear != ClearFlags.SolidColor)
        {
            return float.PositiveInfinity;
        }
        var (r, g, b, a) = clearColor.ToBytes();
        var (fr, fg, fb, _) = fog.Color.ToBytes();
        // A fogged solid writes full cover; a see-through clear would differ in what the picture keeps.
        if (r != fr || g != fg || b != fb || a != 255)
        {
            return float.PositiveInfinity;
        }
        // An end at or before the start fogs everything past the start wholly.
        var beyond = MathF.Max(fog.Start, fog.End);
        return float.IsFinite(beyond) ? MathF.Max(beyond, 0f) * (1f + Margin) + Margin : float.PositiveInfinity;
    }

    /// <summary>
    /// A distance from <paramref name="eye"/> that no point of the piece comes nearer than: the
    /// piece's box (local to <paramref name="world"/>) as placed, and, for a piece that surrounds
    /// the eye (the sky's dome), the hollow around <paramref name="shell"/>'s centre that none of
    /// its faces enters.
    /// </summary>
    public static float NearestDistance(in Matrix4x4 world, Vector3 eye, Vector3 min, Vector3 max, in PieceShell shell)
    {
        var m = world;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // The placed box's own box: every point of it lies inside.
        var placed = Place(m, centre);
        var reach = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M12) * half.Y) + (MathF.Abs(m.M13) * half.Z),
            (MathF.Abs(m.M21) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M23) * half.Z),
            (MathF.Abs(m.M31) * half.X) + (MathF.Abs(m.M32) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        var outside = Vector3.Max(Vector3.Abs(eye - placed) - reach, Vector3.Zero);
        var nearest = outside.Length();
        if (shell.Inner > 0f && LeastStretch(m) is var stretch && stretch > 0f)
        {
            nearest = MathF.Max(nearest, (shell.Inner * stretch) - Vector3.Distance(eye, Place(m, shell.Centre)));
        }
        return nearest;
    }

    /// <summary>Whether the view's fog paints every pixel of the piece in its own colour (see <see cref="HiddenBeyond"/>).</summary>
    public static bool Hidden(in Matrix4x4 world, Vector3 eye, float hiddenBeyond, Vector3 min, Vector3 max, in PieceShell shell) =>
        hiddenBeyond < float.PositiveInfinity && NearestDistance(world, eye, min, max, shell) > hiddenBeyond;

    private static Vector3 Place(in Matrix4x4 m, Vector3 p) => new(
        (m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14,
        (m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24,
        (m.M31 * p.X) + (m.M32 * p.Y) + (m.M33 * p.Z) + m.M34);

    /// <summary>
    /// The least a placement shrinks any length by, when its axes stay square to one another (a
    /// turn and a scale along each axis); 0 otherwise (a skew), when the hollow is not relied on.
    /// </summary>
    private static float LeastStretch(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M21, m.M31);
        var y = new Vector3(m.M12, m.M22, m.M32);
        var z = new Vector3(m.M13, m.M23, m.M33);
        var lx = x.Length();
        var ly = y.Length();
        var lz = z.Length();
        const float square = 1e-4f;
        if (MathF.Abs(Vector3.Dot(x, y)) > square * lx * ly || MathF.Abs(Vector3.Dot(y, z)) > square * ly * lz || MathF.Abs(Vector3.Dot(z, x)) > square * lz * lx)
        {
            return 0f;
        }
        return MathF.Min(lx, MathF.Min(ly, lz)) * (1f - square);
    }

    /// <summary>
    /// The hollow of a piece's faces (<paramref name="triangles"/> index <paramref name="positions"/>)
    /// about the middle of their box or about the middle of its floor, whichever is the larger: a
    /// dome stands on the middle of its floor, a closed shell around the middle of its box.
    /// </summary>
    public static PieceShell Shell(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, Vector3 min, Vector3 max)
    {
        var middle = (min + max) * 0.5f;
        var floor = middle with { Y = min.Y };
        var inMiddle = float.MaxValue;
        var onFloor = float.MaxValue;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = positions[triangles[i]];
            var b = positions[triangles[i + 1]];
            var c = positions[triangles[i + 2]];
            inMiddle = MathF.Min(inMiddle, DistanceSquaredToTriangle(middle, a, b, c));
            onFloor = MathF.Min(onFloor, DistanceSquaredToTriangle(floor, a, b, c));
        }
        if (inMiddle == float.MaxValue)
        {
            return default;
        }
        return onFloor > inMiddle ? new PieceShell(floor, MathF.Sqrt(onFloor)) : new PieceShell(middle, MathF.Sqrt(inMiddle));
    }

    /// <summary>The squared distance from <paramref name="p"/> to the nearest point of triangle abc.</summary>
    public static float DistanceSquaredToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // The nearest point by which of the triangle's corner, edge or face regions p falls in.
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return ap.LengthSquared();
        }
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return bp.LengthSquared();
        }
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            var t = d1 / (d1 - d3);
            return Vector3.DistanceSquared(p, a + (t * ab));
        }
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return cp.LengthSquared();
        }
        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            var t = d2 / (d2 - d6);
            return Vector3.DistanceSquared(p, a + (t * ac));
        }
        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            var t = (d4 - d3) / ((d4 - d3) + (d5 - d6));
            return Vector3.DistanceSquared(p, b + (t * (c - b)));
        }
        var sum = va + vb + vc;
        if (!(sum > 0f))
        {
            // A triangle with no area covers no pixel; its corners stand for it.
            return MathF.Min(ap.LengthSquared(), MathF.Min(bp.LengthSquared(), cp.LengthSquared()));
        }
        var v = vb / sum;
        var w = vc / sum;
        return Vector3.DistanceSquared(p, a + (v * ab) + (w * ac));
    }
}

/// <summary>A ball about <see cref="Centre"/> (draw space, local to the mesh) that none of a piece's faces enters; radius 0 when unknown.</summary>
public readonly record struct PieceShell(Vector3 Centre, float Inner);
