using System.Numerics;
using Rect = Pitlane.Engine.Rect;
using Pitlane.Engine.Rendering.PostEffects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The lens drops of a frame as one mesh drawn at once: each drop wholly in the open on the
/// octagon round it, a drop partly under a panel on the rectangles of its open parts. Each corner
/// carries where it lies in its drop (red, green), the drop's radius (blue) and strength (alpha);
/// its picture coordinate is its own pixel's. Written in arrays and sent whole, rather than corner
/// by corner through the immediate drawing calls, which cost the frame's thread more than the
/// drawing did. Owns its native mesh.
/// </summary>
internal sealed class DropMesh : IDisposable
{
    // The native index buffer is 16-bit.
    private const int MostVertices = ushort.MaxValue;

    private Vector3[] _positions = new Vector3[1024];
    private Vector2[] _uvs = new Vector2[1024];
    private byte[] _colors = new byte[1024 * 4];
    private ushort[] _indices = new ushort[1536];
    private int _vertexCount;
    private int _indexCount;
    private Mesh _mesh;
    private int _capacity;

    public void Begin()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>A drop wholly in the open: the octagon round it.</summary>
    public void AddWhole(in LensDrop drop, int width, int height)
    {
        var outline = LensDrops.Outline;
        if (!Room(outline.Length))
        {
            return;
        }
        var first = _vertexCount;
        var half = drop.Half;
        foreach (var across in outline)
        {
            Corner(drop, drop.Centre + (across * half), across, width, height);
        }
        // A fan from the first corner.
        for (var t = 1; t < outline.Length - 1; t++)
        {
            Triangle(first, first + t, first + t + 1);
        }
    }

    /// <summary>The open part <paramref name="piece"/> of a drop partly under a panel.</summary>
    public void AddPiece(in LensDrop drop, Rect piece, int width, int height)
    {
        if (!Room(4))
        {
            return;
        }
        var first = _vertexCount;
        Span<Vector2> corners = [new(piece.X, piece.Y), new(piece.X, piece.YMax), new(piece.XMax, piece.YMax), new(piece.XMax, piece.Y)];
        foreach (var c in corners)
        {
            Corner(drop, c, drop.Across(c), width, height);
        }
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>Sends what was added since <see cref="Begin"/> and draws it with <paramref name="material"/> (its shader and picture set).</summary>
    public unsafe void Draw(Raylib_cs.Material material)
    {
        if (_indexCount == 0)
        {
            return;
        }
        if (_capacity < _vertexCount || _mesh.TriangleCount * 3 < _indexCount)
        {
            Grow();
        }
        _positions.AsSpan(0, _vertexCount).CopyTo(_mesh.VerticesAs<Vector3>());
        _uvs.AsSpan(0, _vertexCount).CopyTo(_mesh.TexCoordsAs<Vector2>());
        _colors.AsSpan(0, _vertexCount * 4).CopyTo(_mesh.ColorsAs<byte>());
        _indices.AsSpan(0, _indexCount).CopyTo(_mesh.IndicesAs<ushort>());
        RL.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertexCount * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, _vertexCount * sizeof(Vector2), 0);
        RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertexCount * 4, 0);
        RL.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indexCount * sizeof(ushort), 0);
        var drawn = _mesh;
        drawn.TriangleCount = _indexCount / 3;
        RL.DrawMesh(drawn, material, Matrix4x4.Identity);
    }

    private bool Room(int corners)
    {
        if (_vertexCount + corners > MostVertices)
        {
            return false;
        }
        if (_vertexCount + corners > _positions.Length)
        {
            var size = Math.Min(MostVertices, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size * 4);
        }
        if (_indexCount + ((corners - 2) * 3) > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }
        return true;
    }

    private void Corner(in LensDrop drop, Vector2 at, Vector2 across, int width, int height)
    {
        var v = _vertexCount++;
        _positions[v] = new Vector3(at, 0f);
        // The picture is read where the pixel is: its rows are stored the other way up.
        _uvs[v] = new Vector2(at.X / width, 1f - (at.Y / height));
        _colors[(v * 4) + 0] = Channel(across.X);
        _colors[(v * 4) + 1] = Channel(across.Y);
        _colors[(v * 4) + 2] = (byte)MathF.Round(Math.Clamp(drop.Radius / LensDrops.MaxRadius, 0f, 1f) * 255f);
        _colors[(v * 4) + 3] = (byte)MathF.Round(Math.Clamp(drop.Strength, 0f, 1f) * 255f);
    }

    // -1..1 across the drop into a colour channel.
    private static byte Channel(float across) => (byte)MathF.Round(Math.Clamp((across + 1f) * 0.5f, 0f, 1f) * 255f);

    private void Triangle(int a, int b, int c)
    {
        _indices[_indexCount++] = (ushort)a;
        _indices[_indexCount++] = (ushort)b;
        _indices[_indexCount++] = (ushort)c;
    }

    // A native mesh large enough for this frame's drops, with room to spare for the next ones.
    private void Grow()
    {
        Release();
        _capacity = Math.Min(MostVertices, _vertexCount + (_vertexCount / 2));
        var triangles = (_indexCount + (_indexCount / 2)) / 3;
        _mesh = new Mesh(_capacity, triangles);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        RL.UploadMesh(ref _mesh, true);
    }

    private void Release()
    {
        if (_capacity > 0)
        {
            RL.UnloadMesh(_mesh);
            _mesh = default;
            _capacity = 0;
        }
    }

    public void Dispose() => Release();
}
