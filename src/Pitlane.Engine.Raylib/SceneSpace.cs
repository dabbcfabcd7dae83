using System.Numerics;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The one place where the game's left-handed, y-up scene (a positive yaw turns +z toward +x)
/// becomes the right-handed space the renderer draws in. Mirroring z is the whole trick: every
/// quantity below is that mirror, S = diag(1, 1, -1), applied to one kind of value. Nothing
/// outside the renderer ever sees a mirrored value.
/// </summary>
public static class SceneSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 scenePoint) => new(scenePoint.X, scenePoint.Y, -scenePoint.Z);

    public static Vector3 Direction(Vector3 sceneDirection) => new(sceneDirection.X, sceneDirection.Y, -sceneDirection.Z);

    /// <summary>A turn about the vertical axis reads the other way once z is mirrored.</summary>
    public static float Yaw(float sceneYawRadians) => -sceneYawRadians;

    /// <summary>S·R·S for a rotation R: the axis is mirrored and, mirroring flipping handedness, the angle too.</summary>
    public static Quaternion Rotation(Quaternion sceneRotation) =>
        new(-sceneRotation.X, -sceneRotation.Y, sceneRotation.Z, sceneRotation.W);

    /// <summary>S·W·S: maps mirrored points exactly as W maps scene points.</summary>
    public static Matrix4x4 World(Matrix4x4 sceneWorld) => Mirror * sceneWorld * Mirror;

    /// <summary>
    /// A world matrix in the layout the native draw call reads: System.Numerics keeps row vectors
    /// (translation in the last row), the native side column vectors, so the mirrored matrix is
    /// also transposed.
    /// </summary>
    public static Matrix4x4 NativeWorld(Matrix4x4 sceneWorld) => Matrix4x4.Transpose(World(sceneWorld));

    /// <summary>
    /// Mirrors mesh data authored in scene space. Mirroring turns every triangle inside out, so the
    /// index order of each triangle is reversed to keep the front faces in front.
    /// </summary>
    public static MeshData MirrorMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list needs a multiple of three indices, not {triangles.Length}.", nameof(triangles));
        }
        if (normals.Length != 0 && normals.Length != positions.Length)
        {
            throw new ArgumentException($"{normals.Length} normals for {positions.Length} positions.", nameof(normals));
        }

        var mirroredPositions = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            mirroredPositions[i] = Point(positions[i]);
        }
        var mirroredNormals = new Vector3[normals.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            mirroredNormals[i] = Direction(normals[i]);
        }
        var reversed = new int[triangles.Length];
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
            {
                throw new ArgumentException($"Triangle {i / 3} points past the {positions.Length} positions.", nameof(triangles));
            }
            reversed[i] = a;
            reversed[i + 1] = c;
            reversed[i + 2] = b;
        }
        return new MeshData(mirroredPositions, mirroredNormals, reversed);
    }
}

/// <summary>Mesh arrays ready for upload: positions, optional per-vertex normals, triangle indices.</summary>
public sealed record MeshData(Vector3[] Positions, Vector3[] Normals, int[] Triangles);
