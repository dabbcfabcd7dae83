using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Gathers coloured triangles of many small shapes into one mesh, so that a whole layer of
/// scenery (or a car's body zone) is drawn in one go. Faces wind for the left-handed scene:
/// (b - a) x (c - a) points out of the face.
/// </summary>
public sealed class MeshPile
{
    private readonly List<Vector3> m_vertices = [];
    private readonly List<Vector3> m_normals = [];
    private readonly List<Color> m_colors = [];
    private readonly List<Vector2> m_uvs = [];
    private readonly List<int> m_indices = [];

    public int VertexCount => m_vertices.Count;

    public int TriangleCount => m_indices.Count / 3;

    /// <summary>A flat four-cornered face a-b-c-d, turned so that it faces along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward) =>
        Quad(a, b, c, d, color, color, color, color, outward);

    /// <summary>A flat face whose corners carry their own colours (a worn band across the road).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd, Vector3 outward)
    {
        if (!Facing(a, b, c, outward, out var normal))
        {
            (b, d) = (d, b);
            (cb, cd) = (cd, cb);
        }

        var start = m_vertices.Count;
        Add(a, normal, ca, Vector2.Zero);
        Add(b, normal, cb, Vector2.UnitX);
        Add(c, normal, cc, Vector2.One);
        Add(d, normal, cd, Vector2.UnitY);
        m_indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    /// <summary>
    /// A face with its own picture corners (for decals such as race numbers); <paramref name="v0"/> and
    /// <paramref name="v1"/> pick the band of the picture's height it shows, so a decal can bend over
    /// several faces.
    /// </summary>
    public void TexturedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward, float v0 = 0f, float v1 = 1f)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var flip = Vector3.Dot(normal, outward) < 0f;
        var n = Vector3.Normalize(outward);
        var start = m_vertices.Count;
        // a-b runs to the viewer's right along the picture's bottom, d-c along its top.
        Add(a, n, color, new Vector2(0f, v0));
        Add(b, n, color, new Vector2(1f, v0));
        Add(c, n, color, new Vector2(1f, v1));
        Add(d, n, color, new Vector2(0f, v1));
        m_indices.AddRange(flip ? [start, start + 2, start + 1, start, start + 3, start + 2] : [start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    /// <summary>A flat face on the ground plane at <paramref name="height"/>, facing up.</summary>
    public void Ground(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float height, Color color) =>
        Quad(new Vector3(a.X, height, a.Y), new Vector3(b.X, height, b.Y), new Vector3(c.X, height, c.Y), new Vector3(d.X, height, d.Y), color, Vector3.UnitY);

    /// <summary>A triangle on the ground facing up, each corner with its own colour.</summary>
    public void GroundTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.Y < 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }

        var start = m_vertices.Count;
        Add(a, Vector3.UnitY, ca, Vector2.Zero);
        Add(b, Vector3.UnitY, cb, Vector2.Zero);
        Add(c, Vector3.UnitY, cc, Vector2.Zero);
        m_indices.AddRange([start, start + 1, start + 2]);
    }

    /// <summary>A box of the given size, its base centred on <paramref name="basePoint"/>, turned by <paramref name="yaw"/> radians about the vertical.</summary>
    public void Box(Vector3 basePoint, Vector3 size, float yaw, Color color, bool bottom = false) =>
        Box(basePoint, size, yaw, color, color, bottom);

    /// <summary>A box with its top face in another colour (roofs, seat rows).</summary>
    public void Box(Vector3 basePoint, Vector3 size, float yaw, Color sides, Color top, bool bottom = false)
    {
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) * (size.X / 2f);
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * (size.Z / 2f);
        var up = Vector3.UnitY * size.Y;
        var p = basePoint;
        Vector3 C(float x, float y, float z) => p + (right * x) + (up * y) + (forward * z);
        Quad(C(-1, 1, -1), C(1, 1, -1), C(1, 1, 1), C(-1, 1, 1), top, Vector3.UnitY);
        Quad(C(1, 0, -1), C(1, 0, 1), C(1, 1, 1), C(1, 1, -1), sides, right);
        Quad(C(-1, 0, -1), C(-1, 0, 1), C(-1, 1, 1), C(-1, 1, -1), sides, -right);
        Quad(C(-1, 0, 1), C(1, 0, 1), C(1, 1, 1), C(-1, 1, 1), sides, forward);
        Quad(C(-1, 0, -1), C(1, 0, -1), C(1, 1, -1), C(-1, 1, -1), sides, -forward);
        if (bottom)
        {
            Quad(C(-1, 0, -1), C(1, 0, -1), C(1, 0, 1), C(-1, 0, 1), sides, -Vector3.UnitY);
        }
    }

    /// <summary>An upright cone or cylinder (a tree crown, a trunk), open at the bottom.</summary>
    public void Cone(Vector3 basePoint, float bottomRadius, float topRadius, float height, int sides, Color color, Color topColor)
    {
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var r0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var r1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var top = basePoint + (Vector3.UnitY * height);
            var mid = Vector3.Normalize(r0 + r1);
            if (topRadius <= 0.01f)
            {
                var slope = Vector3.Normalize(mid + (Vector3.UnitY * (bottomRadius / height)));
                Add(basePoint + (r0 * bottomRadius), slope, color, Vector2.Zero);
                Add(top, slope, topColor, Vector2.Zero);
                Add(basePoint + (r1 * bottomRadius), slope, color, Vector2.Zero);
                OrientLast(mid);
            }
            else
            {
                Quad(basePoint + (r0 * bottomRadius), basePoint + (r1 * bottomRadius), top + (r1 * topRadius), top + (r0 * topRadius), color, mid);
            }
        }
    }

    /// <summary>A wheel: a short cylinder lying along the local x axis, centred on <paramref name="centre"/>.</summary>
    public void Wheel(Vector3 centre, float radius, float width, int sides, Color tyre, Color rim, float rimRadius)
    {
        var hw = width / 2f;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var r0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var r1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            var mid = Vector3.Normalize(r0 + r1);
            Quad(centre + (r0 * radius) - (Vector3.UnitX * hw), centre + (r1 * radius) - (Vector3.UnitX * hw), centre + (r1 * radius) + (Vector3.UnitX * hw), centre + (r0 * radius) + (Vector3.UnitX * hw), tyre, mid);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var face = centre + (Vector3.UnitX * (hw * side));
                var normal = Vector3.UnitX * side;
                // Tyre wall, then the lighter rim with a dark hub spoke every other segment.
                Quad(face + (r0 * radius), face + (r1 * radius), face + (r1 * rimRadius), face + (r0 * rimRadius), tyre, normal);
                var spoke = i % 2 == 0 ? rim : rim * new Color(0.55f, 0.55f, 0.58f);
                Triangle(face, face + (r0 * rimRadius), face + (r1 * rimRadius), spoke, normal);
            }
        }
    }

    /// <summary>One triangle turned to face along <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        if (!Facing(a, b, c, outward, out var normal))
        {
            (b, c) = (c, b);
        }

        var start = m_vertices.Count;
        Add(a, normal, color, Vector2.Zero);
        Add(b, normal, color, Vector2.Zero);
        Add(c, normal, color, Vector2.Zero);
        m_indices.AddRange([start, start + 1, start + 2]);
    }

    /// <summary>The gathered triangles as one mesh; an empty pile gives an empty mesh.</summary>
    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = [.. m_vertices],
        Normals = [.. m_normals],
        Colors = [.. m_colors],
        Uvs = [.. m_uvs],
        Indices = [.. m_indices],
    };

    /// <summary>
    /// Whether the corners a-b-c wind to face along <paramref name="outward"/>; <paramref name="normal"/>
    /// is the unit normal pointing that way either way (up for a face with no area).
    /// </summary>
    private static bool Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, out Vector3 normal)
    {
        normal = Vector3.Cross(b - a, c - a);
        var facing = Vector3.Dot(normal, outward) >= 0f;
        if (!facing)
        {
            normal = -normal;
        }

        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
        return facing;
    }

    private void Add(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        m_vertices.Add(position);
        m_normals.Add(normal);
        m_colors.Add(color);
        m_uvs.Add(uv);
    }

    // Turns the last triangle so that it faces along the given direction.
    private void OrientLast(Vector3 outward)
    {
        var n = m_vertices.Count;
        var a = m_vertices[n - 3];
        var b = m_vertices[n - 2];
        var c = m_vertices[n - 1];
        var start = n - 3;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            m_indices.AddRange([start, start + 2, start + 1]);
        }
        else
        {
            m_indices.AddRange([start, start + 1, start + 2]);
        }
    }
}
