using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>Simple shapes for test scenes and placeholders, centred on the origin, faces wound for the left-handed scene.</summary>
public static class MeshBuilder
{
    // Each face: outward normal n and tangents u, v with u × v = n, which keeps the winding outward.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] s_boxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var half = size / 2f;
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var indices = new List<int>(36);
        foreach (var (n, u, v) in s_boxFaces)
        {
            AddQuad(vertices, normals, uvs, indices, n * half, u * half, v * half, n);
        }
        return Finish("Box", vertices, normals, uvs, indices, color);
    }

    /// <summary>A flat rectangle in the x-z plane facing +y: <paramref name="width"/> along x, <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null)
    {
        var vertices = new List<Vector3>(4);
        var normals = new List<Vector3>(4);
        var uvs = new List<Vector2>(4);
        var indices = new List<int>(6);
        AddQuad(vertices, normals, uvs, indices, Vector3.Zero, Vector3.UnitZ * (depth / 2f), Vector3.UnitX * (width / 2f), Vector3.UnitY);
        return Finish("Plane", vertices, normals, uvs, indices, color);
    }

    /// <summary>
    /// A flat ring in the x-z plane facing +y, between <paramref name="inner"/> and
    /// <paramref name="outer"/> of a unit plane's side, with the texture coordinates a unit
    /// <see cref="Plane"/> has at the same points: a ring picture drawn on it looks as on the plane
    /// while the plane's empty middle and corners are not drawn at all. The inner edge is inscribed
    /// in its circle and the outer edge drawn round its circle, so nothing between them is cut.
    /// </summary>
    public static Mesh Annulus(float inner, float outer, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var stretch = 1f / MathF.Cos(MathF.PI / segments);
        var vertices = new List<Vector3>((segments + 1) * 2);
        var normals = new List<Vector3>((segments + 1) * 2);
        var uvs = new List<Vector2>((segments + 1) * 2);
        var indices = new List<int>(segments * 6);
        for (var i = 0; i <= segments; i++)
        {
            var radial = Radial(i / (float)segments);
            foreach (var p in (ReadOnlySpan<Vector3>)[radial * inner, radial * outer * stretch])
            {
                vertices.Add(p);
                normals.Add(Vector3.UnitY);
                uvs.Add(new Vector2(p.Z + 0.5f, p.X + 0.5f));
            }
        }
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            // Wound as the plane is: the cross product of each triangle's edges points up.
            var turn = Vector3.Cross(vertices[a + 1] - vertices[a], vertices[a + 3] - vertices[a]).Y;
            int[] quad = turn > 0f ? [a, a + 1, a + 3, a, a + 3, a + 2] : [a, a + 3, a + 1, a, a + 2, a + 3];
            indices.AddRange(quad);
        }
        return Finish("Annulus", vertices, normals, uvs, indices, null);
    }

    /// <summary>An upright cylinder (axis +y) with caps; the rim follows the yaw convention, angle θ at (sin θ, 0, cos θ).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null)
    {
        segments = Math.Max(3, segments);
        var h = height / 2f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var t = i / (float)segments;
            var radial = Radial(t);
            vertices.Add((radial * radius) - new Vector3(0, h, 0));
            vertices.Add((radial * radius) + new Vector3(0, h, 0));
            normals.Add(radial);
            normals.Add(radial);
            uvs.Add(new Vector2(t, 0));
            uvs.Add(new Vector2(t, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            var b0 = i * 2;
            var t0 = b0 + 1;
            var b1 = b0 + 2;
            var t1 = b0 + 3;
            indices.AddRange([b0, b1, t1, b0, t1, t0]);
        }
        AddCap(vertices, normals, uvs, indices, radius, h, segments, top: true);
        AddCap(vertices, normals, uvs, indices, radius, -h, segments, top: false);
        return Finish("Cylinder", vertices, normals, uvs, indices, color);
    }

    /// <summary>
    /// A ramp block: <paramref name="size"/>.Y high along its -z edge, down to nothing at +z
    /// (one tooth of a saw-tooth roof), centred on the origin's x and z, standing on y = 0.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Color? color = null)
    {
        var (w, h, d) = (size.X / 2f, size.Y, size.Z / 2f);
        Vector3 a = new(-w, 0, -d), b = new(w, 0, -d), c = new(w, 0, d), e = new(-w, 0, d), f = new(-w, h, -d), g = new(w, h, -d);
        return Convex("Wedge", color, [a, b, c, e], [a, b, g, f], [f, g, c, e], [a, f, e], [b, c, g]);
    }

    /// <summary>A pitched roof: a triangular prism <paramref name="size"/>.Y high with its ridge along z, standing on y = 0.</summary>
    public static Mesh Gable(Vector3 size, Color? color = null)
    {
        var (w, h, d) = (size.X / 2f, size.Y, size.Z / 2f);
        Vector3 a = new(-w, 0, -d), b = new(w, 0, -d), c = new(w, 0, d), e = new(-w, 0, d), r1 = new(0, h, -d), r2 = new(0, h, d);
        return Convex("Gable", color, [a, b, c, e], [a, r1, r2, e], [b, c, r2, r1], [a, b, r1], [e, c, r2]);
    }

    /// <summary>A low-poly half sphere on y = 0, flat faces in <paramref name="rings"/> bands of <paramref name="segments"/>.</summary>
    public static Mesh Dome(float radius, int segments = 12, int rings = 4, Color? color = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        Vector3 Point(int i, int r)
        {
            var up = r / (float)rings * MathF.PI / 2f;
            return (Radial(i / (float)segments) * MathF.Cos(up) * radius) + new Vector3(0, MathF.Sin(up) * radius, 0);
        }
        var faces = new List<Vector3[]>();
        for (var r = 0; r < rings; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                faces.Add(r == rings - 1 ? [Point(i, r), Point(i + 1, r), Point(i, r + 1)] : [Point(i, r), Point(i + 1, r), Point(i + 1, r + 1), Point(i, r + 1)]);
            }
        }
        faces.Add([.. Enumerable.Range(0, segments).Select(i => Point(i, 0))]);
        return Convex("Dome", color, [.. faces]);
    }

    // Flat-shaded faces of a convex solid; each polygon is turned to face away from the solid's centre.
    private static Mesh Convex(string name, Color? color, params Vector3[][] faces)
    {
        var centre = Vector3.Zero;
        var count = 0;
        foreach (var face in faces)
        {
            foreach (var p in face)
            {
                centre += p;
                count++;
            }
        }
        centre /= Math.Max(1, count);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var face in faces)
        {
            var faceCentre = face.Aggregate(Vector3.Zero, (sum, p) => sum + p) / face.Length;
            var normal = Vector3.Cross(face[1] - face[0], face[2] - face[0]);
            var outward = Vector3.Dot(normal, faceCentre - centre) >= 0f;
            normal = Vector3.Normalize(outward ? normal : -normal);
            var start = vertices.Count;
            foreach (var p in face)
            {
                vertices.Add(p);
                normals.Add(normal);
                uvs.Add(new Vector2(p.X, p.Z));
            }
            for (var i = 1; i + 1 < face.Length; i++)
            {
                if (outward)
                {
                    indices.AddRange([start, start + i, start + i + 1]);
                }
                else
                {
                    indices.AddRange([start, start + i + 1, start + i]);
                }
            }
        }
        return Finish(name, vertices, normals, uvs, indices, color);
    }

    private static Vector3 Radial(float t)
    {
        var angle = t * MathF.Tau;
        return new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
    }

    private static void AddCap(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices, float radius, float y, int segments, bool top)
    {
        var normal = top ? Vector3.UnitY : -Vector3.UnitY;
        var centre = vertices.Count;
        vertices.Add(new Vector3(0, y, 0));
        normals.Add(normal);
        uvs.Add(new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= segments; i++)
        {
            var radial = Radial(i / (float)segments);
            vertices.Add((radial * radius) + new Vector3(0, y, 0));
            normals.Add(normal);
            uvs.Add(new Vector2(0.5f + (radial.X / 2f), 0.5f + (radial.Z / 2f)));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = centre + 1 + i;
            var b = a + 1;
            if (top)
            {
                indices.AddRange([centre, a, b]);
            }
            else
            {
                indices.AddRange([centre, b, a]);
            }
        }
    }

    private static void AddQuad(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices, Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        var start = vertices.Count;
        vertices.AddRange([centre - u - v, centre + u - v, centre + u + v, centre - u + v]);
        normals.AddRange([normal, normal, normal, normal]);
        uvs.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    private static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices, Color? color)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Indices = [.. indices],
        };
        if (color is { } c)
        {
            mesh.Colors = Enumerable.Repeat(c, vertices.Count).ToArray();
        }
        return mesh;
    }
}
