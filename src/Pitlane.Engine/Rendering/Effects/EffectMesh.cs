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

    public EffectMesh(string name, int capacityQuads)
    {
        Capacity = Math.Max(1, capacityQuads);
        _vertices = new Vector3[Capacity * 4];
        _colors = new Color[Capacity * 4];
        var uvs = new Vector2[Capacity * 4];
        var indices = new int[Capacity * 6];
        for (var q = 0; q < Capacity; q++)
        {
            uvs[(q * 4) + 0] = new Vector2(0, 0);
            uvs[(q * 4) + 1] = new Vector2(1, 0);
            uvs[(q * 4) + 2] = new Vector2(1, 1);
            uvs[(q * 4) + 3] = new Vector2(0, 1);
            indices[(q * 6) + 0] = (q * 4) + 0;
            // a-b-c and a-c-d: a ground quad laid left to right faces up.
            indices[(q * 6) + 1] = (q * 4) + 1;
            indices[(q * 6) + 2] = (q * 4) + 2;
            indices[(q * 6) + 3] = (q * 4) + 0;
            indices[(q * 6) + 4] = (q * 4) + 2;
            indices[(q * 6) + 5] = (q * 4) + 3;
        }
        Mesh = new Mesh(name) { Vertices = _vertices, Colors = _colors, Uvs = uvs, Indices = indices, Dynamic = true, ActiveTriangles = 0 };
    }

    public Mesh Mesh { get; }

    public int Capacity { get; }

    /// <summary>Quads drawn since the last <see cref="Commit"/>.</summary>
    public int Count { get; private set; }

    public void Begin() => Count = 0;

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

    /// <summary>Writes quad number <paramref name="quad"/> (below the capacity) in place, as <see cref="Add"/> lays one.</summary>
    public void Set(int quad, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color near, Color far)
    {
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
            return Add(centre - along - across, centre + along - across, centre + along + across, centre - along + across, color, color);
        }
        return Add(centre - r - u, centre - r + u, centre + r + u, centre + r - u, color, color);
    }

    /// <summary>Marks the quads added since <see cref="Begin"/> as the ones to draw.</summary>
    public void Commit()
    {
        Mesh.ActiveTriangles = Count * 2;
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
