using System.Numerics;
using Pitlane.Engine.Rendering;
using NativeColor = Raylib_cs.Color;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>What leaving out the pieces a view's fog hides wholly does to the picture: nothing.</summary>
[Collection(NativeCollection.Name)]
public sealed class FogHiddenPictureTests(WindowSession window)
{
    private static readonly Color Haze = new(0.55f, 0.58f, 0.62f);

    private static SceneObject Shape(string name, Mesh mesh, Material material, Vector3 position, float scale = 1f)
    {
        var obj = SceneLookTests.Shape(name, mesh, material, position);
        obj.Transform.LocalScale = new Vector3(scale);
        return obj;
    }

    // Ground of small tiles, cut into pieces on upload.
    private static Mesh Ground()
    {
        var (positions, triangles) = ViewCullingTests.Grid(90, 90, 1f);
        return new Mesh("Ground") { Vertices = positions, Normals = [.. positions.Select(_ => Vector3.UnitY)], Indices = triangles };
    }

    // A dome round the eye with its faces looking in, as the circuit's sky.
    private static Mesh Sky(float radius)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        const int around = 24;
        const int up = 6;
        for (var r = 0; r < up; r++)
        {
            for (var s = 0; s < around; s++)
            {
                Vector3 P(int ring, int side)
                {
                    var a = ring * MathF.PI / 2f / up;
                    var b = side * MathF.Tau / around;
                    return new Vector3(radius * MathF.Cos(a) * MathF.Sin(b), (radius * MathF.Sin(a)) - 2f, radius * MathF.Cos(a) * MathF.Cos(b));
                }
                var i = vertices.Count;
                vertices.AddRange([P(r, s), P(r, s + 1), P(r + 1, s + 1), P(r + 1, s)]);
                indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            }
        }
        var colours = vertices.Select(v => Color.Lerp(new Color(0.7f, 0.8f, 0.9f), new Color(0.2f, 0.4f, 0.9f), v.Y / radius)).ToArray();
        return new Mesh("Sky") { Vertices = [.. vertices], Indices = [.. indices], Colors = colours };
    }

    /// <summary>
    /// A low camera looking along the ground into fog that ends 30 m away: a box near, one
    /// straddling the end, a small box drawn sixteen times its size that straddles it too (it would
    /// lie wholly past the end at its own size), and past the end a box, a glow, a see-through box
    /// and the sky.
    /// </summary>
    private static void FoggedRoad(Color clear)
    {
        var obj = new SceneObject("Low");
        obj.Transform.Position = new Vector3(0f, 1.5f, 0f);
        obj.Transform.LookAt(new Vector3(0f, 1f, 30f));
        var camera = obj.AddComponent<Camera>();
        camera.ClearColor = clear;
        camera.FarClip = 500f;
        camera.Fog = new Fog(true, Haze, 5f, 30f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.UnitZ);
        sun.AddComponent<Light>().Intensity = 0.9f;

        Shape("Ground", Ground(), new Material("Ground", new Color(0.3f, 0.5f, 0.25f)) { DrawOrder = 10 }, Vector3.Zero);
        Shape("Near", MeshBuilder.Box(new Vector3(2f)), new Material("Near", new Color(0.8f, 0.2f, 0.2f)), new Vector3(2.5f, 1f, 8f));
        Shape("Straddling", MeshBuilder.Box(new Vector3(4f, 4f, 12f)), new Material("Straddling", new Color(0.2f, 0.3f, 0.9f)), new Vector3(-3f, 2f, 30f));
        Shape("Far", MeshBuilder.Box(new Vector3(6f)), new Material("Far", new Color(0.9f, 0.9f, 0.1f)), new Vector3(-4f, 3f, 45f));
        Shape("Glow", MeshBuilder.Box(new Vector3(3f)), new Material("Glow", new Color(1f, 0.8f, 0.3f), MaterialKind.Particle) { Additive = true }, new Vector3(0f, 3f, 40f));
        Shape("Glass", MeshBuilder.Box(new Vector3(5f)), new Material("Glass", new Color(0.1f, 0.9f, 0.9f, 0.5f), MaterialKind.Unlit), new Vector3(5f, 3f, 50f));
        Shape("Scaled", MeshBuilder.Box(Vector3.One), new Material("Scaled", new Color(0.9f, 0.3f, 0.9f)), new Vector3(3f, 8f, 34f), scale: 16f);
        Shape("Sky", Sky(80f), new Material("Sky", Color.White, MaterialKind.Unlit) { DrawOrder = 20 }, Vector3.Zero);
    }

    private static (Picture Picture, int Hidden) Draw(RaylibHost host, Color clear, bool skip)
    {
        host.Renderer.SkipFogHidden = skip;
        try
        {
            using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
            runtime.Scenes.Register("Fogged", _ => FoggedRoad(clear));
            runtime.Scenes.LoadScene("Fogged");
            runtime.Run(2);
            return (host.Renderer.ReadLastFrame()!, host.Renderer.FogHiddenPieces);
        }
        finally
        {
            host.Renderer.SkipFogHidden = true;
        }
    }

    private static int Difference(NativeColor a, NativeColor b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_out_what_the_fog_hides_changes_no_pixel(bool lowDetail) => window.Run(host =>
    {
        host.Renderer.LowDetail = lowDetail;
        try
        {
            var (all, none) = Draw(host, Haze, skip: false);
            var (skipped, hidden) = Draw(host, Haze, skip: true);

            // The far box, glow, see-through box, sky and the far ground's pieces.
            Assert.Equal(0, none);
            Assert.True(hidden >= 6, $"{hidden} pieces left to the fog");
            var (r, g, b, _) = Haze.ToBytes();
            var haze = new NativeColor(r, g, b, (byte)255);
            var seen = 0;
            var worst = 0;
            for (var y = 0; y < all.Height; y++)
            {
                for (var x = 0; x < all.Width; x++)
                {
                    worst = Math.Max(worst, Difference(all[x, y], skipped[x, y]));
                    seen += Difference(all[x, y], haze) > 8 ? 1 : 0;
                }
            }
            Assert.True(worst <= 2, $"a pixel {worst} levels off");
            // The near ground, the near box and the straddling box show through the fog.
            Assert.True(seen > all.Width * all.Height / 4, $"only {seen} pixels out of the fog");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    [WindowFact]
    public void Nothing_is_left_out_where_the_view_clears_to_another_colour_than_its_fog() => window.Run(host =>
    {
        var (_, hidden) = Draw(host, Color.Black, skip: true);
        Assert.Equal(0, hidden);
    });
}
