/*
 * Builds the meshes of a pack in code, centred on the origin with the front towards negative z.
 * The card and the bubble each fill a fresh Builder quad by quad and turn it into a mesh with
 * Finish, while the crimped strip is a plain box slightly wider than the card. The shared size
 * constants keep the three in proportion, so changing one reshapes every part derived from it.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Packs;

/// <summary>The low-poly blister pack: a printed card, a clear bubble over its middle and a crimped strip on top. The camera looks along +z at its front.</summary>
public static class BlisterMesh
{
    public const float Width = 3.2f;
    public const float Height = 4.6f;
    public const float Thickness = 0.12f;

    /// <summary>The printed card: front picture over a thin slab.</summary>
    public static Mesh Body()
    {
        var b = new Builder();
        var (w, h, t) = (Width / 2f, Height / 2f, Thickness / 2f);
        b.Quad(new(-w, -h, -t), new(-w, h, -t), new(w, h, -t), new(w, -h, -t), new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f));
        // The back and sides use one texture point near the picture's top left corner, so they
        // take a single colour instead of a stretched print.
        var edge = new Vector2(0.02f, 0.98f);
        b.Quad(new(w, -h, t), new(w, h, t), new(-w, h, t), new(-w, -h, t), edge, edge, edge, edge);
        b.Quad(new(-w, -h, t), new(-w, h, t), new(-w, h, -t), new(-w, -h, -t), edge, edge, edge, edge);
        b.Quad(new(w, -h, -t), new(w, h, -t), new(w, h, t), new(w, -h, t), edge, edge, edge, edge);
        b.Quad(new(-w, h, -t), new(-w, h, t), new(w, h, t), new(w, h, -t), edge, edge, edge, edge);
        b.Quad(new(-w, -h, t), new(-w, -h, -t), new(w, -h, -t), new(w, -h, t), edge, edge, edge, edge);
        return b.Finish("Blister");
    }

    /// <summary>The clear bubble: a bevelled box standing out of the card's front.</summary>
    public static Mesh Bubble()
    {
        var b = new Builder();
        var z0 = -Thickness / 2f;
        // Subtracting moves towards the camera: the bubble's face lies at -0.06 - 0.45 = -0.51.
        var z1 = z0 - 0.45f;
        var (ow, oh) = (Width * 0.4f, Height * 0.33f);
        var (iw, ih) = (ow * 0.86f, oh * 0.9f);
        var cy = -0.15f;
        var uv = Vector2.Zero;
        Vector3 O(float x, float y) => new(x, y + cy, z0);
        Vector3 I(float x, float y) => new(x, y + cy, z1);
        // The face is smaller than the base, so the four walls slope; no quad closes the back,
        // which lies against the card.
        b.Quad(I(-iw, -ih), I(-iw, ih), I(iw, ih), I(iw, -ih), uv, uv, uv, uv);
        b.Quad(O(-ow, oh), I(-iw, ih), I(-iw, -ih), O(-ow, -oh), uv, uv, uv, uv);
        b.Quad(O(ow, -oh), I(iw, -ih), I(iw, ih), O(ow, oh), uv, uv, uv, uv);
        b.Quad(O(-ow, oh), O(ow, oh), I(iw, ih), I(-iw, ih), uv, uv, uv, uv);
        b.Quad(O(-ow, -oh), I(-iw, -ih), I(iw, -ih), O(ow, -oh), uv, uv, uv, uv);
        return b.Finish("Bubble");
    }

    /// <summary>The crimped strip the player tears off.</summary>
    public static Mesh Crimp() => MeshBuilder.Box(new Vector3(Width + 0.04f, 0.36f, Thickness * 1.6f));

    /// <summary>
    /// Vertices, normals and uvs run in parallel, one entry per corner.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> m_vertices = [];
        private readonly List<Vector3> m_normals = [];
        private readonly List<Vector2> m_uvs = [];
        private readonly List<int> m_indices = [];

        /// <summary>A quad a-b-c-d wound clockwise seen from outside.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            // Corner order decides which way the normal points, and corners are not shared between
            // quads, so edges stay sharp.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Read before the corners are added: a second quad starts at 4 and gives 4, 5, 6 and
            // 4, 6, 7.
            var start = m_vertices.Count;
            m_vertices.AddRange([a, b, c, d]);
            m_normals.AddRange([n, n, n, n]);
            m_uvs.AddRange([ua, ub, uc, ud]);
            m_indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        public Mesh Finish(string name) => new(name)
        {
            Vertices = [.. m_vertices],
            Normals = [.. m_normals],
            Uvs = [.. m_uvs],
            Indices = [.. m_indices],
        };
    }
}
