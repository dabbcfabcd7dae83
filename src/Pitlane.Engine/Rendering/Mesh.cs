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

    private void Changed() => Version++;
}
