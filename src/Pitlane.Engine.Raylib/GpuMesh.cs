using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>A mesh uploaded to the graphics card, already mirrored into draw space. Owns its native buffers.</summary>
public sealed class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _disposed;

    private GpuMesh(Mesh mesh) => _mesh = mesh;

    public Mesh Mesh => _mesh;

    /// <summary>
    /// Uploads scene-space mesh data. Vertices are not shared between more than 65535 indices'
    /// worth of positions because the native index buffer is 16-bit.
    /// </summary>
    public static unsafe GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles)
    {
        if (positions.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"A mesh holds at most {ushort.MaxValue} vertices, not {positions.Length}.", nameof(positions));
        }
        var data = SceneSpace.MirrorMesh(positions, normals, triangles);
        var flatNormals = data.Normals.Length == 0 ? FaceNormals(data) : data.Normals;

        var mesh = new Mesh(data.Positions.Length, data.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        flatNormals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Triangles.Length; i++)
        {
            indices[i] = (ushort)data.Triangles[i];
        }
        RL.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh);
    }

    /// <summary>Averaged face normals for meshes that come without their own.</summary>
    private static Vector3[] FaceNormals(MeshData data)
    {
        var normals = new Vector3[data.Positions.Length];
        for (var i = 0; i < data.Triangles.Length; i += 3)
        {
            var a = data.Positions[data.Triangles[i]];
            var b = data.Positions[data.Triangles[i + 1]];
            var c = data.Positions[data.Triangles[i + 2]];
            // Counter-clockwise front faces in draw space.
            var n = Vector3.Cross(b - a, c - a);
            normals[data.Triangles[i]] += n;
            normals[data.Triangles[i + 1]] += n;
            normals[data.Triangles[i + 2]] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        return normals;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        RL.UnloadMesh(_mesh);
        _mesh = default;
    }
}
