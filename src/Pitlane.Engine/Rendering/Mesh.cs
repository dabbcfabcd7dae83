using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Triangles built in code, in the scene's left-handed convention: a front face winds clockwise as
/// seen from the front, so (b − a) × (c − a) points along its outward normal. Renderers that use
/// another convention convert once when they upload. <see cref="Version"/> changes on every edit so
/// that device-side copies know when to refresh.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Changed();
        }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? [];
            Changed();
        }
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            Changed();
        }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? [];
            Changed();
        }
    }

    public int TriangleCount => _indices.Length / 3;

    /// <summary>
    /// Rewritten in place every frame (effects): the vertex arrays keep their sizes and the index
    /// array stays the same object, so a renderer can refresh its copy without new buffers.
    /// </summary>
    public bool Dynamic { get; set; }

    /// <summary>
    /// A dynamic mesh whose edits in place touch only its positions and colours: its texture
    /// coordinates and normals keep what they were given (or are set anew, whole), so a renderer
    /// refreshing its copy sends only positions and colours. An effect rewrites its mesh every
    /// frame, and half of what went to the card each time had not changed.
    /// </summary>
    public bool SurfaceFixed { get; set; }

    /// <summary>
    /// For a dynamic mesh, the longest any face's edge may be (its own units), as its writer keeps
    /// it; unbounded when not known. A renderer cannot measure faces that change every frame, and
    /// small faces can take the fog at their corners rather than at every pixel.
    /// </summary>
    public float EdgeBound { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// How wide (its own units) the parts the mesh is made of are, all of them small and alike
    /// (the posts under a barrier's rail), or 0 when not so. A renderer may leave out a part of the
    /// mesh that lies so far away that parts that wide come out narrower than a pixel, where they
    /// would only light a pixel here and there.
    /// </summary>
    public float PartSize { get; set; }

    /// <summary>How many of the triangles, from the first, are drawn; -1 draws them all.</summary>
    public int ActiveTriangles { get; set; } = -1;

    /// <summary>Triangles drawn: <see cref="ActiveTriangles"/> clamped to the mesh, or all of them.</summary>
    public int DrawnTriangles => ActiveTriangles < 0 ? TriangleCount : Math.Min(ActiveTriangles, TriangleCount);

    /// <summary>Axis-aligned bounds of the vertices (zero size for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_vertices.Length == 0)
            {
                return (Vector3.Zero, Vector3.Zero);
            }
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    /// <summary>
    /// Call after editing only the vertices <paramref name="firstVertex"/> to <paramref name="firstVertex"/>
    /// + <paramref name="vertexCount"/> - 1 in place (and, of the rest, nothing): a renderer's copy
    /// then needs only those sent again (<see cref="VerticesChangedSince"/>).
    /// </summary>
    public void MarkChanged(int firstVertex, int vertexCount)
    {
        Version++;
        var slot = Version % _edits.Length;
        _edits[slot] = (Version, Math.Max(0, firstVertex), Math.Max(0, vertexCount));
    }

    /// <summary>
    /// The vertex ranges edited after <paramref name="version"/> up to now, in the order they were
    /// edited (they may overlap), into <paramref name="ranges"/>; false when an edit since then
    /// was not limited to a range or is too long ago to be known, and the mesh must be taken whole.
    /// </summary>
    public bool VerticesChangedSince(int version, List<(int First, int Count)> ranges)
    {
        ArgumentNullException.ThrowIfNull(ranges);
        ranges.Clear();
        if (version > Version || Version - version > _edits.Length)
        {
            return false;
        }
        for (var v = version + 1; v <= Version; v++)
        {
            var (edit, first, count) = _edits[v % _edits.Length];
            if (edit != v)
            {
                return false;
            }
            ranges.Add((first, count));
        }
        return true;
    }

    /// <summary>Face normals averaged per vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            var (a, b, c) = (_indices[i], _indices[i + 1], _indices[i + 2]);
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        Normals = normals;
    }

    // The last few edits limited to a range of vertices, each with the version it made; an edit of
    // the whole mesh leaves no entry, so a range is known only when every edit after it is too.
    private readonly (int Version, int First, int Count)[] _edits = new (int, int, int)[16];

    private void Changed() => Version++;
}
