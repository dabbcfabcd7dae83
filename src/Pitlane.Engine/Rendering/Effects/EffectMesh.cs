using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A dynamic mesh of up to a fixed number of quads, rewritten in place each frame: the one mesh of
/// an effect. Its arrays never change size, so nothing is allocated after it is made.
/// </summary>
internal sealed class EffectMesh
{
    private readonly Vector3[] _vertices;
    private readonly Color[] _colors;

    // A sprite's eight corners in its square (across, up), the square's corners cut off along
    // lines touching the circle of 0.92 of its half side: the soft dot shows under 2 % of its
    // alpha beyond that circle and nothing at all in the corners.
    private static readonly Vector2[] s_octagon =
    [
        new(-0.3f, -1f), new(-1f, -0.3f), new(-1f, 0.3f), new(-0.3f, 1f),
        new(0.3f, 1f), new(1f, 0.3f), new(1f, -0.3f), new(0.3f, -1f),
    ];

    private readonly int _corners;

    /// <param name="octagons">
    /// Sprites of eight corners rather than four (<see cref="Billboard"/> only): a round picture's
    /// empty corners are not drawn, which a software renderer would still blend pixel by pixel.
    /// </param>
    public EffectMesh(string name, int capacityQuads, bool octagons = false)
    {
        Capacity = Math.Max(1, capacityQuads);
        _corners = octagons ? s_octagon.Length : 4;
        _vertices = new Vector3[Capacity * _corners];
        _colors = new Color[Capacity * _corners];
        var uvs = new Vector2[Capacity * _corners];
        var indices = new int[Capacity * (_corners - 2) * 3];
        for (var q = 0; q < Capacity; q++)
        {
            var v = q * _corners;
            if (octagons)
            {
                for (var k = 0; k < _corners; k++)
                {
                    // Laid as a quad's corners are: the picture's first axis up the sprite, its second across.
                    uvs[v + k] = new Vector2((s_octagon[k].Y + 1f) * 0.5f, (s_octagon[k].X + 1f) * 0.5f);
                }
                // A fan from the first corner.
                for (var t = 0; t < _corners - 2; t++)
                {
                    var i = (q * (_corners - 2) * 3) + (t * 3);
                    indices[i] = v;
                    indices[i + 1] = v + t + 1;
                    indices[i + 2] = v + t + 2;
                }
                continue;
            }
            uvs[v + 0] = new Vector2(0, 0);
            uvs[v + 1] = new Vector2(1, 0);
            uvs[v + 2] = new Vector2(1, 1);
            uvs[v + 3] = new Vector2(0, 1);
            indices[(q * 6) + 0] = v + 0;
            // a-b-c and a-c-d: a ground quad laid left to right faces up.
            indices[(q * 6) + 1] = v + 1;
            indices[(q * 6) + 2] = v + 2;
            indices[(q * 6) + 3] = v + 0;
            indices[(q * 6) + 4] = v + 2;
            indices[(q * 6) + 5] = v + 3;
        }
        Mesh = new Mesh(name) { Vertices = _vertices, Colors = _colors, Uvs = uvs, Indices = indices, Dynamic = true, SurfaceFixed = true, ActiveTriangles = 0 };
    }

    public Mesh Mesh { get; }

    public int Capacity { get; }

    /// <summary>Quads drawn since the last <see cref="Commit"/>.</summary>
    public int Count { get; private set; }

    public void Begin()
    {
        Count = 0;
        _reachSquared = 0f;
        _unbounded = false;
        _low = new Vector3(float.PositiveInfinity);
        _high = new Vector3(float.NegativeInfinity);
    }

    // The box of the quads' corners and the sprites' middles laid since Begin.
    private Vector3 _low = new(float.PositiveInfinity);
    private Vector3 _high = new(float.NegativeInfinity);

    /// <summary>The middle of what was laid since <see cref="Begin"/> (the quads' corners, the sprites' middles); null when nothing was.</summary>
    public Vector3? Middle => Count == 0 ? null : (_low + _high) * 0.5f;

    // How far the corners of the sprites since Begin lie from their middles at most, squared;
    // unbounded once a quad of any shape was laid.
    private float _reachSquared;
    private bool _unbounded;

    /// <summary>How far from its middle any corner of the sprites laid since <see cref="Begin"/> lies.</summary>
    public float SpriteReach => MathF.Sqrt(_reachSquared);

    /// <summary>Adds a quad a-b-c-d (b and c the far edge) with one colour per edge; false when full.</summary>
    public bool Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color near, Color far)
    {
        if (Count == Capacity)
        {
            return false;
        }
        Set(Count, a, b, c, d, near, far);
        Count++;
        return true;
    }

    // A sprite whose corners lie at most |r| + |u| apart along each half axis.
    private bool Sprite(Vector3 centre, Vector3 r, Vector3 u, Color color)
    {
        if (Count == Capacity)
        {
            return false;
        }
        _reachSquared = MathF.Max(_reachSquared, r.LengthSquared() + u.LengthSquared());
        _low = Vector3.Min(_low, centre);
        _high = Vector3.Max(_high, centre);
        if (_corners == 4)
        {
            SetQuad(Count, centre - r - u, centre - r + u, centre + r + u, centre + r - u, color, color);
            Count++;
            return true;
        }
        var v = Count * _corners;
        for (var k = 0; k < _corners; k++)
        {
            _vertices[v + k] = centre + (r * s_octagon[k].X) + (u * s_octagon[k].Y);
            _colors[v + k] = color;
        }
        Count++;
        return true;
    }

    /// <summary>Writes quad number <paramref name="quad"/> (below the capacity) in place, as <see cref="Add"/> lays one.</summary>
    public void Set(int quad, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color near, Color far)
    {
        _unbounded = true;
        SetQuad(quad, a, b, c, d, near, far);
    }

    private void SetQuad(int quad, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color near, Color far)
    {
        _low = Vector3.Min(Vector3.Min(_low, a), Vector3.Min(Vector3.Min(b, c), d));
        _high = Vector3.Max(Vector3.Max(_high, a), Vector3.Max(Vector3.Max(b, c), d));
        var v = quad * 4;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertices[v + 3] = d;
        _colors[v] = near;
        _colors[v + 1] = far;
        _colors[v + 2] = far;
        _colors[v + 3] = near;
    }

    /// <summary>Copies quad <paramref name="from"/> over quad <paramref name="to"/>.</summary>
    public void Move(int from, int to)
    {
        _unbounded = true;
        Array.Copy(_vertices, from * 4, _vertices, to * 4, 4);
        Array.Copy(_colors, from * 4, _colors, to * 4, 4);
    }

    /// <summary>How many quads, from the first, the next <see cref="Commit(int, int)"/> draws.</summary>
    public void SetCount(int count) => Count = Math.Clamp(count, 0, Capacity);

    /// <summary>A square (or a streak along <paramref name="stretch"/>) centred on a point, facing along <paramref name="right"/> x <paramref name="up"/>.</summary>
    public bool Billboard(Vector3 centre, Vector3 right, Vector3 up, float size, Color color, Vector3 stretch = default)
    {
        var r = right * (size * 0.5f);
        var u = up * (size * 0.5f);
        if (stretch.LengthSquared() > 1e-8f)
        {
            // A spark: long along its motion, thin across it, seen flat-on as far as it can be.
            var along = stretch * 0.5f;
            var across = Vector3.Cross(stretch, Vector3.Cross(right, up));
            across = across.LengthSquared() > 1e-10f ? Vector3.Normalize(across) * (size * 0.5f) : r;
            (r, u) = (across, along);
        }
        return Sprite(centre, r, u, color);
    }

    /// <summary>Marks the quads added since <see cref="Begin"/> as the ones to draw.</summary>
    public void Commit()
    {
        // Every corner lies within the reach of its sprite's middle, so no edge is longer than twice it.
        Mesh.EdgeBound = _unbounded ? float.PositiveInfinity : 2f * SpriteReach;
        Mesh.ActiveTriangles = Count * (_corners - 2);
        Mesh.MarkChanged();
    }

    /// <summary>
    /// Draws the first <see cref="Count"/> quads, of which only quads <paramref name="firstQuad"/>
    /// to <paramref name="firstQuad"/> + <paramref name="quadCount"/> - 1 were written since the
    /// last commit: a renderer sends only those again.
    /// </summary>
    public void Commit(int firstQuad, int quadCount)
    {
        Mesh.ActiveTriangles = Count * 2;
        Mesh.MarkChanged(firstQuad * 4, quadCount * 4);
    }
}
