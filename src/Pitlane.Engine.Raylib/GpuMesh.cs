using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SceneMesh = Pitlane.Engine.Rendering.Mesh;

namespace Pitlane.Engine.Raylib;

/// <summary>A mesh uploaded to the graphics card, already mirrored into draw space. Owns its native buffers.</summary>
public sealed class GpuMesh : IDisposable
{
    /// <summary>The native index buffer is 16-bit; larger meshes are sent as plain triangle lists.</summary>
    public const int MaxIndexedVertices = ushort.MaxValue;

    private Mesh _mesh;
    private bool _disposed;

    private int[]? _sourceIndices;

    private GpuMesh(Mesh mesh, int version)
    {
        _mesh = mesh;
        Version = version;
    }

    public Mesh Mesh => _mesh;

    /// <summary>The scene mesh's version this upload was made from.</summary>
    public int Version { get; private set; }

    /// <summary>Triangles the next draw uses (effects draw only their live part).</summary>
    public void SetDrawnTriangles(int triangles) => _mesh.TriangleCount = triangles;

    /// <summary>
    /// Rewrites the buffers of a dynamic mesh in place when only its vertex values changed (same
    /// sizes, same index array); false when it needs a new upload.
    /// </summary>
    public unsafe bool TryRefresh(SceneMesh source)
    {
        if (!source.Dynamic || _sourceIndices is null || !ReferenceEquals(_sourceIndices, source.Indices) || source.Vertices.Length != _mesh.VertexCount
            || (source.Colors.Length != 0 && source.Colors.Length != source.Vertices.Length) || (source.Uvs.Length != 0 && source.Uvs.Length != source.Vertices.Length)
            || (source.Normals.Length != 0 && source.Normals.Length != source.Vertices.Length))
        {
            return false;
        }
        var count = source.Vertices.Length;
        var positions = _mesh.VerticesAs<Vector3>();
        var normals = _mesh.NormalsAs<Vector3>();
        var uvs = _mesh.TexCoordsAs<Vector2>();
        var colors = _mesh.ColorsAs<byte>();
        for (var v = 0; v < count; v++)
        {
            positions[v] = SceneSpace.Point(source.Vertices[v]);
            normals[v] = source.Normals.Length == 0 ? Vector3.UnitY : SceneSpace.Direction(source.Normals[v]);
            uvs[v] = source.Uvs.Length == 0 ? Vector2.Zero : TextureSpace.TexCoord(source.Uvs[v]);
            var (r, g, b, a) = source.Colors.Length == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : source.Colors[v].ToBytes();
            colors[(v * 4) + 0] = r;
            colors[(v * 4) + 1] = g;
            colors[(v * 4) + 2] = b;
            colors[(v * 4) + 3] = a;
        }
        RL.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, count * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, count * sizeof(Vector2), 0);
        RL.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, count * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, count * 4, 0);
        Version = source.Version;
        return true;
    }

    public static GpuMesh Upload(SceneMesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var colors = new Vector4[source.Colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = source.Colors[i].ToVector4();
        }
        var gpu = Upload(source.Vertices, source.Normals, source.Uvs, colors, source.Indices, source.Version, source.Dynamic);
        if (source.Dynamic && source.Vertices.Length <= MaxIndexedVertices)
        {
            gpu._sourceIndices = source.Indices;
        }
        return gpu;
    }

    /// <summary>
    /// Uploads scene-space arrays; empty normals are worked out from the faces, empty colours are
    /// white, empty texture coordinates sample the picture's corner.
    /// </summary>
    public static unsafe GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector4> colors, ReadOnlySpan<int> triangles, int version = 0, bool dynamic = false)
    {
        if (colors.Length != 0 && colors.Length != positions.Length)
        {
            throw new ArgumentException($"{colors.Length} colours for {positions.Length} positions.", nameof(colors));
        }
        if (uvs.Length != 0 && uvs.Length != positions.Length)
        {
            throw new ArgumentException($"{uvs.Length} texture coordinates for {positions.Length} positions.", nameof(uvs));
        }
        var data = SceneSpace.MirrorMesh(positions, normals, triangles);
        var vertexNormals = data.Normals.Length == 0 ? FaceNormals(data) : data.Normals;
        var indexed = data.Positions.Length <= MaxIndexedVertices;
        var vertexCount = indexed ? data.Positions.Length : data.Triangles.Length;

        var mesh = new Mesh(vertexCount, data.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var outPositions = mesh.VerticesAs<Vector3>();
        var outUvs = mesh.TexCoordsAs<Vector2>();
        var outNormals = mesh.NormalsAs<Vector3>();
        var outColors = mesh.ColorsAs<byte>();
        for (var v = 0; v < vertexCount; v++)
        {
            var source = indexed ? v : data.Triangles[v];
            outPositions[v] = data.Positions[source];
            outNormals[v] = vertexNormals[source];
            // Mirroring moves positions only: each vertex keeps its own texture coordinate.
            outUvs[v] = uvs.Length == 0 ? Vector2.Zero : TextureSpace.TexCoord(uvs[source]);
            var c = colors.Length == 0 ? Vector4.One : Vector4.Clamp(colors[source], Vector4.Zero, Vector4.One);
            outColors[(v * 4) + 0] = (byte)MathF.Round(c.X * 255f);
            outColors[(v * 4) + 1] = (byte)MathF.Round(c.Y * 255f);
            outColors[(v * 4) + 2] = (byte)MathF.Round(c.Z * 255f);
            outColors[(v * 4) + 3] = (byte)MathF.Round(c.W * 255f);
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < data.Triangles.Length; i++)
            {
                indices[i] = (ushort)data.Triangles[i];
            }
        }
        RL.UploadMesh(ref mesh, dynamic);
        return new GpuMesh(mesh, version);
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
            // Front faces wind counter-clockwise in draw space.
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
