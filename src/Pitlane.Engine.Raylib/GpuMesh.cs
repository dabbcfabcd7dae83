using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SceneMesh = Pitlane.Engine.Rendering.Mesh;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// A mesh uploaded to the graphics card, already mirrored into draw space, with its bounds. A large
/// mesh that never changes (a whole circuit's trees, barriers or road) is cut into pieces by where
/// its triangles lie, so that a view draws only the pieces it sees: a software rasteriser pays for
/// every triangle it is given, seen or not. Owns its native buffers.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    /// <summary>The native index buffer is 16-bit; larger meshes are sent as plain triangle lists.</summary>
    public const int MaxIndexedVertices = ushort.MaxValue;

    /// <summary>A mesh that never changes with more triangles than this is cut into pieces.</summary>
    public const int PieceTriangles = 2048;

    /// <summary>At most this many pieces along each side of a cut mesh.</summary>
    public const int MaxPiecesPerSide = 12;

    /// <summary>
    /// Triangles in each run of a still piece (see <see cref="TriangleRun"/>). In the race's rain
    /// view runs of 32 sent 35 % fewer triangles than whole pieces, runs of 64 and 128 about 31 and
    /// 23 % fewer; shorter runs cost more box tests for little more.
    /// </summary>
    public const int RunTriangles = 32;

    private Mesh _mesh;
    private readonly GpuMeshPiece[] _pieces;
    private bool _disposed;

    private int[]? _sourceIndices;
    // The texture coordinates and normals last sent: a mesh whose surface is fixed needs them again only when they are new arrays.
    private Vector2[]? _sentUvs;
    private Vector3[]? _sentNormals;
    private readonly List<(int First, int Count)> _changed = [];

    // For a moving mesh cut into runs: the lowest and highest vertex each run's triangles name, to
    // find the runs whose boxes an edit of some vertices moves.
    private (int Low, int High)[]? _runCorners;

    private GpuMesh(GpuMeshPiece[] pieces, int version)
    {
        _pieces = pieces;
        _mesh = pieces[0].Mesh;
        Version = version;
    }

    /// <summary>The first piece (the whole mesh unless it was cut).</summary>
    public Mesh Mesh => _mesh;

    /// <summary>The native meshes with their bounds in draw space, local to the mesh.</summary>
    public ReadOnlySpan<GpuMeshPiece> Pieces => _pieces;

    /// <summary>The scene mesh's version this upload was made from.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The longest edge of any face, in the mesh's own units (the fog reads it); for a moving mesh,
    /// whose vertices change after the upload, the bound its writer keeps (<see cref="SceneMesh.EdgeBound"/>).
    /// </summary>
    public float LongestEdge { get; private set; } = float.MaxValue;

    /// <summary>The middle of the scene mesh's bounds, in its own (scene) space.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>Half the diagonal of the scene mesh's bounds; unbounded for a moving mesh.</summary>
    public float Radius { get; private set; } = float.MaxValue;

    /// <summary>
    /// Whether every corner's colour is fully opaque (or the mesh has none): an opaque material's
    /// draw of it then needs no blending with what lies behind.
    /// </summary>
    public bool OpaqueColours { get; private set; } = true;

    /// <summary>Triangles the next draw uses (effects draw only their live part).</summary>
    public void SetDrawnTriangles(int triangles)
    {
        if (_pieces.Length == 1)
        {
            _mesh.TriangleCount = triangles;
            _pieces[0] = _pieces[0] with { Mesh = _mesh };
        }
    }

    /// <summary>
    /// Rewrites the buffers of a dynamic mesh in place when only its vertex values changed (same
    /// sizes, same index array); false when it needs a new upload.
    /// </summary>
    public unsafe bool TryRefresh(SceneMesh source, CardTraffic? traffic = null)
    {
        if (!source.Dynamic || _sourceIndices is null || !ReferenceEquals(_sourceIndices, source.Indices) || source.Vertices.Length != _mesh.VertexCount
            || (source.Colors.Length != 0 && source.Colors.Length != source.Vertices.Length) || (source.Uvs.Length != 0 && source.Uvs.Length != source.Vertices.Length)
            || (source.Normals.Length != 0 && source.Normals.Length != source.Vertices.Length))
        {
            return false;
        }
        var sent = 0;
        var surface = !source.SurfaceFixed || !ReferenceEquals(_sentUvs, source.Uvs) || !ReferenceEquals(_sentNormals, source.Normals);
        if (surface && source.SurfaceFixed)
        {
            // New arrays: sent whole once, then left alone again.
            Send(source, 0, _mesh.VertexCount, surface: true);
            Rebox(0, _mesh.VertexCount);
            (_sentUvs, _sentNormals) = (source.Uvs, source.Normals);
            surface = false;
        }
        if (source.VerticesChangedSince(Version, _changed))
        {
            // The mesh says which vertices it edited (a skid ring lays a few quads a frame): only those go.
            foreach (var (first, length) in _changed)
            {
                var end = Math.Min(_mesh.VertexCount, first + length);
                if (first < end)
                {
                    Send(source, first, end, surface);
                    Rebox(first, end);
                    sent += end - first;
                }
            }
        }
        else
        {
            // Only the corners the drawn triangles use are rewritten: an effect's mesh holds room for
            // its most particles or marks, and mostly only a few are alive.
            sent = UsedVertices(source.Indices, source.DrawnTriangles, source.Vertices.Length);
            Send(source, 0, sent, surface);
            Rebox(0, sent);
        }
        traffic?.MeshRefreshed(sent);
        LongestEdge = source.EdgeBound;
        // Moving effects carry no bounds of their own worth keeping: only their runs' boxes follow them.
        _pieces[0] = _pieces[0] with { Mesh = _mesh };
        Version = source.Version;
        return true;
    }

    /// <summary>
    /// Converts vertices <paramref name="first"/> to <paramref name="end"/> - 1 into draw space and
    /// sends them to the card: positions and colours, and texture coordinates and normals too when
    /// <paramref name="surface"/>.
    /// </summary>
    private unsafe void Send(SceneMesh source, int first, int end, bool surface)
    {
        if (end <= first)
        {
            return;
        }
        var positions = _mesh.VerticesAs<Vector3>();
        var normals = _mesh.NormalsAs<Vector3>();
        var uvs = _mesh.TexCoordsAs<Vector2>();
        var colors = _mesh.ColorsAs<byte>();
        for (var v = first; v < end; v++)
        {
            positions[v] = SceneSpace.Point(source.Vertices[v]);
            if (surface)
            {
                normals[v] = source.Normals.Length == 0 ? Vector3.UnitY : SceneSpace.Direction(source.Normals[v]);
                uvs[v] = source.Uvs.Length == 0 ? Vector2.Zero : TextureSpace.TexCoord(source.Uvs[v]);
            }
            var (r, g, b, a) = source.Colors.Length == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : source.Colors[v].ToBytes();
            colors[(v * 4) + 0] = r;
            colors[(v * 4) + 1] = g;
            colors[(v * 4) + 2] = b;
            colors[(v * 4) + 3] = a;
        }
        // In runs a threaded driver queues as single commands (see UploadVertices).
        for (var start = first; start < end; start += UploadVertices)
        {
            var count = Math.Min(UploadVertices, end - start);
            RL.UpdateMeshBuffer(_mesh, 0, (byte*)_mesh.Vertices + (start * sizeof(Vector3)), count * sizeof(Vector3), start * sizeof(Vector3));
            if (surface)
            {
                RL.UpdateMeshBuffer(_mesh, 1, (byte*)_mesh.TexCoords + (start * sizeof(Vector2)), count * sizeof(Vector2), start * sizeof(Vector2));
                RL.UpdateMeshBuffer(_mesh, 2, (byte*)_mesh.Normals + (start * sizeof(Vector3)), count * sizeof(Vector3), start * sizeof(Vector3));
            }
            RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors + (start * 4), count * 4, start * 4);
        }
    }

    /// <summary>Works out again the boxes of the runs that name any of vertices <paramref name="first"/> to <paramref name="end"/> - 1, from the positions as sent.</summary>
    private unsafe void Rebox(int first, int end)
    {
        if (_pieces[0].Runs is not { } runs || _runCorners is null || _sourceIndices is not { } indices || end <= first)
        {
            return;
        }
        // The scene's indices name the same corners of each triangle as the card's, in another order.
        var positions = new ReadOnlySpan<Vector3>(_mesh.Vertices, _mesh.VertexCount);
        for (var r = 0; r < runs.Length; r++)
        {
            var (low, high) = _runCorners[r];
            if (high >= first && low < end)
            {
                var run = runs[r];
                var (min, max) = TriangleRun.Around(positions, indices, run.First, run.Count);
                runs[r] = run with { Min = min, Max = max };
            }
        }
    }

    /// <summary>
    /// Most vertices one refresh upload carries: 6 KB of positions. A graphics driver running on
    /// its own thread copies an upload under 8 KB into its queue and goes on; a larger one it
    /// takes only after finishing everything queued before it, which held the frame's thread.
    /// </summary>
    public const int UploadVertices = 512;

    /// <summary>How many of the first vertices the first <paramref name="triangles"/> triangles reach (one past the largest index).</summary>
    public static int UsedVertices(ReadOnlySpan<int> indices, int triangles, int vertexCount)
    {
        var end = Math.Min(indices.Length, triangles * 3);
        var used = 0;
        for (var i = 0; i < end; i++)
        {
            used = Math.Max(used, indices[i] + 1);
        }
        return Math.Min(used, vertexCount);
    }

    public static GpuMesh Upload(SceneMesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var colors = new Vector4[source.Colors.Length];
        var opaque = true;
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = source.Colors[i].ToVector4();
            opaque &= colors[i].W >= 1f;
        }
        // A mesh drawn only in part (its first triangles) stays whole, so that part stays the same.
        var gpu = Upload(source.Vertices, source.Normals, source.Uvs, colors, source.Indices, source.Version, source.Dynamic, keepWhole: source.ActiveTriangles >= 0);
        // A moving mesh's colours change after the upload.
        gpu.OpaqueColours = opaque && !source.Dynamic;
        if (source.Dynamic)
        {
            gpu.LongestEdge = source.EdgeBound;
        }
        if (source.Dynamic && source.Vertices.Length <= MaxIndexedVertices)
        {
            gpu._sourceIndices = source.Indices;
            (gpu._sentUvs, gpu._sentNormals) = (source.Uvs, source.Normals);
        }
        if (!source.Dynamic && source.Vertices.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in source.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            gpu.Centre = (min + max) / 2f;
            gpu.Radius = Vector3.Distance(min, max) / 2f;
        }
        return gpu;
    }

    /// <summary>
    /// Uploads scene-space arrays; empty normals are worked out from the faces, empty colours are
    /// white, empty texture coordinates sample the picture's corner.
    /// </summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector4> colors, ReadOnlySpan<int> triangles, int version = 0, bool dynamic = false, bool keepWhole = false)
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
        var longest = dynamic ? float.MaxValue : LongestEdgeOf(data.Positions, data.Triangles);
        if (dynamic || keepWhole || data.Triangles.Length / 3 <= PieceTriangles)
        {
            // A still mesh drawn only in part changes how much of it is drawn: its runs would not
            // hold. A moving one's runs are drawn up to its drawn part, their boxes kept as it moves.
            var whole = UploadPiece(data.Positions, vertexNormals, uvs, colors, data.Triangles, null, dynamic, runs: dynamic || !keepWhole);
            return new GpuMesh([whole], version) { LongestEdge = longest, _runCorners = dynamic ? RunCorners(whole.Runs, data.Triangles) : null };
        }
        var cells = Cells(data.Positions, data.Triangles);
        var pieces = new List<GpuMeshPiece>(cells.Count);
        var remap = new int[data.Positions.Length];
        Array.Fill(remap, -1);
        foreach (var cell in cells)
        {
            pieces.Add(UploadPiece(data.Positions, vertexNormals, uvs, colors, cell, remap, dynamic: false, runs: true));
        }
        return new GpuMesh([.. pieces], version) { LongestEdge = longest };
    }

    /// <summary>The lowest and highest vertex each run's triangles name; null for no runs.</summary>
    private static (int Low, int High)[]? RunCorners(TriangleRun[]? runs, ReadOnlySpan<int> triangles)
    {
        if (runs is null)
        {
            return null;
        }
        var corners = new (int, int)[runs.Length];
        for (var r = 0; r < runs.Length; r++)
        {
            var low = int.MaxValue;
            var high = -1;
            foreach (var v in triangles.Slice(runs[r].First * 3, runs[r].Count * 3))
            {
                low = Math.Min(low, v);
                high = Math.Max(high, v);
            }
            corners[r] = (low, high);
        }
        return corners;
    }

    /// <summary>The longest edge of the given triangles; 0 for none.</summary>
    public static float LongestEdgeOf(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        var longest = 0f;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = positions[triangles[i]];
            var b = positions[triangles[i + 1]];
            var c = positions[triangles[i + 2]];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>
    /// The mesh's triangles in groups by the square of the ground (draw space x and z) their
    /// centres fall in, each group's indices in the mesh's order; empty squares are left out.
    /// </summary>
    public static List<int[]> Cells(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        var count = triangles.Length / 3;
        var side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(count / (float)PieceTriangles)) * 2, 1, MaxPiecesPerSide);
        var size = Vector2.Max(max - min, new Vector2(1e-3f)) / side;
        var lists = new List<int>?[side * side];
        for (var t = 0; t < count; t++)
        {
            var a = positions[triangles[t * 3]];
            var b = positions[triangles[(t * 3) + 1]];
            var c = positions[triangles[(t * 3) + 2]];
            var centre = (new Vector2(a.X, a.Z) + new Vector2(b.X, b.Z) + new Vector2(c.X, c.Z)) / 3f;
            var x = Math.Clamp((int)((centre.X - min.X) / size.X), 0, side - 1);
            var z = Math.Clamp((int)((centre.Y - min.Y) / size.Y), 0, side - 1);
            var list = lists[(z * side) + x] ??= [];
            list.Add(triangles[t * 3]);
            list.Add(triangles[(t * 3) + 1]);
            list.Add(triangles[(t * 3) + 2]);
        }
        var cells = new List<int[]>();
        foreach (var list in lists)
        {
            if (list is { Count: > 0 })
            {
                cells.Add([.. list]);
            }
        }
        return cells;
    }

    /// <summary>
    /// One native mesh of the given triangles (indices into the mirrored arrays), holding only the
    /// vertices they use when <paramref name="remap"/> is given (all -1 on entry and on return).
    /// </summary>
    private static unsafe GpuMeshPiece UploadPiece(Vector3[] positions, Vector3[] normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector4> colors, int[] triangles, int[]? remap, bool dynamic, bool runs = false)
    {
        int[] used;
        int[] local;
        if (remap is null)
        {
            used = [];
            local = triangles;
        }
        else
        {
            var order = new List<int>();
            local = new int[triangles.Length];
            for (var i = 0; i < triangles.Length; i++)
            {
                var v = triangles[i];
                if (remap[v] < 0)
                {
                    remap[v] = order.Count;
                    order.Add(v);
                }
                local[i] = remap[v];
            }
            used = [.. order];
            foreach (var v in used)
            {
                remap[v] = -1;
            }
        }
        var sourceCount = remap is null ? positions.Length : used.Length;
        var indexed = sourceCount <= MaxIndexedVertices;
        var vertexCount = indexed ? sourceCount : local.Length;

        var mesh = new Mesh(vertexCount, local.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var outPositions = mesh.VerticesAs<Vector3>();
        var outUvs = mesh.TexCoordsAs<Vector2>();
        var outNormals = mesh.NormalsAs<Vector3>();
        var outColors = mesh.ColorsAs<byte>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var v = 0; v < vertexCount; v++)
        {
            var inPiece = indexed ? v : local[v];
            var source = remap is null ? inPiece : used[inPiece];
            outPositions[v] = positions[source];
            min = Vector3.Min(min, positions[source]);
            max = Vector3.Max(max, positions[source]);
            outNormals[v] = normals[source];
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
            for (var i = 0; i < local.Length; i++)
            {
                indices[i] = (ushort)local[i];
            }
        }
        RL.UploadMesh(ref mesh, dynamic);
        if (vertexCount == 0)
        {
            return new GpuMeshPiece(mesh, Vector3.Zero, Vector3.Zero, dynamic);
        }
        // A moving mesh's faces move after the upload: no hollow is known.
        var shell = dynamic ? default : FogCulling.Shell(positions, triangles, min, max);
        return new GpuMeshPiece(mesh, min, max, dynamic)
        {
            Shell = shell,
            Runs = runs ? TriangleRun.Cut(outPositions[..vertexCount], indexed ? local : null, local.Length / 3, RunTriangles) : null,
        };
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
        foreach (var piece in _pieces)
        {
            RL.UnloadMesh(piece.Mesh);
        }
        _mesh = default;
    }
}

/// <summary>One native mesh of a <see cref="GpuMesh"/> and the box around its vertices (draw space, local to the mesh); a moving mesh's box is not kept.</summary>
public readonly record struct GpuMeshPiece(Mesh Mesh, Vector3 Min, Vector3 Max, bool Moving)
{
    /// <summary>The hollow its faces leave (the fog reads it for a piece around the eye, such as the sky).</summary>
    public PieceShell Shell { get; init; }

    /// <summary>Its triangles in runs, in their order, each with its box (a piece of more than one run; a moving piece's boxes follow its vertices); null to draw it whole.</summary>
    public TriangleRun[]? Runs { get; init; }
}

/// <summary>
/// A run of a piece's triangles that follow one another in the order they are drawn
/// (<paramref name="First"/> and <paramref name="Count"/> in triangles), with the box round their
/// corners (draw space, local to the mesh). A view draws only the runs whose box reaches into it:
/// a software renderer transforms and sets up every triangle it is given, even one it then finds
/// wholly off the picture. The runs it draws keep their order, so where two faces meet at the same
/// depth the one drawn first still wins; cutting a piece into smaller pieces by place would have
/// changed that order, and with it some pixels.
/// </summary>
public readonly record struct TriangleRun(int First, int Count, Vector3 Min, Vector3 Max)
{
    /// <summary>One past the run's last triangle.</summary>
    public int End => First + Count;

    /// <summary>
    /// <paramref name="triangles"/> triangles cut into runs of <paramref name="size"/> (the last
    /// may be shorter), corners read through <paramref name="indices"/> or, with none, three
    /// vertices a triangle in order; null when there would be only one run.
    /// </summary>
    public static TriangleRun[]? Cut(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, int triangles, int size)
    {
        if (size < 1 || triangles <= size)
        {
            return null;
        }
        var runs = new TriangleRun[(triangles + size - 1) / size];
        for (var r = 0; r < runs.Length; r++)
        {
            var first = r * size;
            var count = Math.Min(size, triangles - first);
            var (min, max) = Around(positions, indices, first, count);
            runs[r] = new TriangleRun(first, count, min, max);
        }
        return runs;
    }

    /// <summary>The box round the corners of <paramref name="count"/> triangles from <paramref name="first"/> (read as <see cref="Cut"/> reads them).</summary>
    public static (Vector3 Min, Vector3 Max) Around(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, int first, int count)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var corner = first * 3; corner < (first + count) * 3; corner++)
        {
            var p = positions[indices.IsEmpty ? corner : indices[corner]];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
