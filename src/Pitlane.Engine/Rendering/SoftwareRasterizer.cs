/*
 * Walks the cameras in list order, clears colour and depth as each lens asks, and passes every
 * mesh that has a material to DrawMesh. DrawMesh moves the vertices to world space, projects them
 * through View and shades each triangle once; Fill then tests pixel centres against the triangle
 * and the depth buffer and blends the colour in. The cameras share one depth buffer and the
 * caller's pixel array, four bytes a pixel with the top row first, so later cameras draw over
 * earlier ones.
 */
using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Draws recorded camera views into top-down RGBA pixels with a depth buffer: triangles flat-lit by
/// directional lights plus a fixed ambient share. Enough for headless pictures of a scene, not a
/// renderer to play on.
/// </summary>
internal static class SoftwareRasterizer
{
    /// <summary>
    /// Light a lit surface gets from no lamp. Directional lights are scaled by the remaining 0.65,
    /// so one white light of intensity 1 hitting a surface straight on brings it to exactly 1.
    /// </summary>
    private const float Ambient = 0.35f;

    public static void DrawCameras(byte[] pixels, int width, int height, IReadOnlyList<RecordedCamera> cameras)
    {
        var depth = new float[width * height];
        var aspect = width / (float)height;
        foreach (var camera in cameras)
        {
            // Without a lens there is no projection to draw with, and such a camera clears nothing
            // either.
            if (camera.Lens is not { } lens)
            {
                continue;
            }
            if (lens.ClearFlags == ClearFlags.SolidColor)
            {
                var (r, g, b, a) = lens.ClearColor.ToBytes();
                for (var i = 0; i < pixels.Length; i += 4)
                {
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
                }
            }
            // Colour is wiped only for SolidColor, but depth for every flag except Nothing, so a
            // camera can draw on top of the picture so far without being hidden by it.
            if (lens.ClearFlags != ClearFlags.Nothing)
            {
                Array.Fill(depth, float.MaxValue);
            }
            var view = new View(camera.Position, camera.Forward, lens, aspect);
            foreach (var mesh in camera.Meshes)
            {
                if (mesh.Mesh is not null && mesh.Material is not null)
                {
                    DrawMesh(pixels, depth, width, height, view, mesh.Mesh, mesh.Material, mesh.LocalToWorld, camera.Lights);
                }
            }
        }
    }

    private static void DrawMesh(byte[] pixels, float[] depth, int width, int height, View view, Mesh mesh, Material material, Matrix4x4 world, IReadOnlyList<LightInfo> lights)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        // Each vertex is transformed once here, since triangles share vertices through the
        // indices. World positions are kept beside the screen ones because the normal must come
        // from unprojected space.
        var screen = new Vector3[vertices.Length];
        var worldPositions = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            worldPositions[i] = Vector3.Transform(vertices[i], world);
            screen[i] = view.ToScreen(worldPositions[i], width, height);
        }
        var drawn = mesh.DrawnTriangles * 3;
        for (var t = 0; t + 2 < drawn; t += 3)
        {
            var (ia, ib, ic) = (indices[t], indices[t + 1], indices[t + 2]);
            var (a, b, c) = (screen[ia], screen[ib], screen[ic]);
            // Triangles are not clipped: one corner nearer than Near or beyond Far drops the whole
            // triangle.
            if (a.Z < view.Near || b.Z < view.Near || c.Z < view.Near || a.Z > view.Far || b.Z > view.Far || c.Z > view.Far)
            {
                continue;
            }
            var normal = Vector3.Cross(worldPositions[ib] - worldPositions[ia], worldPositions[ic] - worldPositions[ia]);
            // A triangle without area has no normal, and normalising a zero vector would give NaN,
            // so straight up is used.
            normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
            var shade = material.Kind is MaterialKind.Lit or MaterialKind.Paint ? Light(normal, lights) : Color.White;
            // The first corner colours the whole triangle. A colour array whose length differs
            // from the vertex count is treated as no colours.
            var vertexColour = mesh.Colors.Length == vertices.Length ? mesh.Colors[ia] : Color.White;
            var colour = material.Color * vertexColour * shade;
            // Alpha comes from material and vertex colour alone, so the light cannot change how
            // see-through a surface is.
            Fill(pixels, depth, width, height, a, b, c, colour with { A = material.Color.A * vertexColour.A });
        }
    }

    private static Color Light(Vector3 normal, IReadOnlyList<LightInfo> lights)
    {
        float r = Ambient, g = Ambient, b = Ambient;
        foreach (var light in lights)
        {
            if (light.Type != LightType.Directional)
            {
                continue;
            }
            // Direction points the way the light travels, hence the minus sign; surfaces turned
            // away get 0, not negative light. At 60 degrees off the normal and intensity 1 this is
            // 0.5 * 0.65 = 0.325, which with the ambient makes 0.675 for a white light.
            var lambert = Math.Max(0f, Vector3.Dot(normal, -Vector3.Normalize(light.Direction))) * light.Intensity * (1f - Ambient);
            r += lambert * light.Color.R;
            g += lambert * light.Color.G;
            b += lambert * light.Color.B;
        }
        return new Color(Math.Min(1f, r), Math.Min(1f, g), Math.Min(1f, b));
    }

    /// <summary>Fills a triangle given in (x pixels, y pixels from the top, view depth).</summary>
    private static void Fill(byte[] pixels, float[] depth, int width, int height, Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        // Twice the signed area, negative for one of the two windings. Dividing the edge values by
        // it makes the weights positive inside either way, so both faces of a triangle are drawn.
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        // The bounding box is clamped to the picture to keep the array indexes in range. A
        // triangle wholly outside still leaves a strip along the border, which the edge tests
        // reject.
        var minX = Math.Clamp((int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), 0, width - 1);
        var maxX = Math.Clamp((int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))), 0, width - 1);
        var minY = Math.Clamp((int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), 0, height - 1);
        var maxY = Math.Clamp((int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))), 0, height - 1);
        var (r, g, bl, al) = colour.ToBytes();
        var alpha = al / 255f;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0);
                // Each weight belongs to the corner opposite its edge, and the three sum to 1. For
                // corners (0,0), (4,0), (0,4) the area value is 16, and the pixel centre (0.5,
                // 0.5) gives 12, 2 and 2, so 0.75, 0.125 and 0.125.
                var w0 = Edge(b, c, p) / area;
                var w1 = Edge(c, a, p) / area;
                var w2 = Edge(a, b, p) / area;
                // A centre exactly on an edge counts as inside, so neighbouring triangles leave no
                // gap between them.
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }
                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                var at = (y * width) + x;
                // At equal depth the triangle drawn first stays.
                if (z >= depth[at])
                {
                    continue;
                }
                // See-through triangles write depth too, so they hide whatever lies behind them
                // and is drawn later; the order of the meshes matters.
                depth[at] = z;
                var i = at * 4;
                pixels[i] = Blend(pixels[i], r, alpha);
                pixels[i + 1] = Blend(pixels[i + 1], g, alpha);
                pixels[i + 2] = Blend(pixels[i + 2], bl, alpha);
                pixels[i + 3] = Math.Max(pixels[i + 3], al);
            }
        }
    }

    /// <summary>
    /// Twice the signed area of a, b, p using X and Y only; its sign tells on which side of the
    /// line from a to b the point p lies.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static byte Blend(byte under, byte over, float alpha) => (byte)MathF.Round((under * (1f - alpha)) + (over * alpha));

    private readonly struct View
    {
        private readonly Vector3 _position;
        private readonly Vector3 _right;
        private readonly Vector3 _up;
        private readonly Vector3 _forward;
        private readonly RecordedLens _lens;
        private readonly float _aspect;
        private readonly float _tanHalf;

        public View(Vector3 position, Vector3 forward, RecordedLens lens, float aspect)
        {
            _position = position;
            _forward = Vector3.Normalize(forward);
            // Left-handed: right = up × forward.
            _right = Vector3.Normalize(Vector3.Cross(lens.Up, _forward));
            _up = Vector3.Cross(_forward, _right);
            _lens = lens;
            _aspect = aspect;
            // FieldOfView is the full vertical angle in degrees, so dividing by 360 gives half of
            // it in radians: 90 becomes 45 degrees, with a tangent of 1.
            _tanHalf = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        }

        /// <summary>
        /// A flat view has no near limit, so things behind the camera position are drawn as well;
        /// Far applies to both projections.
        /// </summary>
        public float Near => _lens.Projection == Projection.Perspective ? _lens.NearClip : float.MinValue;

        public float Far => _lens.FarClip;

        /// <summary>Pixel x, pixel y from the top, and the distance along the view axis.</summary>
        public Vector3 ToScreen(Vector3 world, int width, int height)
        {
            var d = world - _position;
            var x = Vector3.Dot(d, _right);
            var y = Vector3.Dot(d, _up);
            var z = Vector3.Dot(d, _forward);
            float nx, ny;
            if (_lens.Projection == Projection.Perspective)
            {
                // Half the height seen at this depth. The floor keeps a point at or behind the eye
                // from dividing by zero or flipping sign. With a 90 degree lens, a point 10 ahead
                // and 5 up gives 5 / 10 = 0.5, a quarter of the height from the top.
                var w = MathF.Max(z, 1e-6f) * _tanHalf;
                nx = x / (w * _aspect);
                ny = y / w;
            }
            else
            {
                nx = x / (_lens.OrthographicSize * _aspect);
                ny = y / _lens.OrthographicSize;
            }
            // Maps -1..1 to pixels, with y turned round because rows count down from the top.
            return new Vector3((nx + 1f) / 2f * width, (1f - ny) / 2f * height, z);
        }
    }
}
