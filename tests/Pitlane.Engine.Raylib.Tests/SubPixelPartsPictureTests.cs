using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>A mesh of small alike parts left out where its parts come out under a pixel across, and only there.</summary>
[Collection(NativeCollection.Name)]
public sealed class SubPixelPartsPictureTests(WindowSession window)
{
    private const float Post = 0.14f;
    private const float Spacing = 2.5f;

    // Posts 0.14 m wide and 0.4 m high in two rows either side of the view, from 4 m to 300 m ahead.
    private static Mesh Posts()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var box = MeshBuilder.Box(new Vector3(Post, 0.4f, Post));
        for (var z = 4f; z <= 300f; z += Spacing)
        {
            foreach (var x in (ReadOnlySpan<float>)[-1.5f, 1.5f])
            {
                var start = vertices.Count;
                vertices.AddRange(box.Vertices.Select(v => v + new Vector3(x, 0.2f, z)));
                normals.AddRange(box.Normals);
                indices.AddRange(box.Indices.Select(i => i + start));
            }
        }
        return new Mesh("Posts") { Vertices = [.. vertices], Normals = [.. normals], Indices = [.. indices], PartSize = Post };
    }

    private static void Row(bool orthographic)
    {
        var obj = new SceneObject("Eye");
        obj.Transform.Position = orthographic ? new Vector3(0f, 50f, 150f) : new Vector3(0f, 0.8f, 0f);
        obj.Transform.LookAt(orthographic ? new Vector3(0f, 0f, 150.01f) : new Vector3(0f, 0.6f, 100f));
        var camera = obj.AddComponent<Camera>();
        camera.ClearColor = new Color(0.6f, 0.75f, 0.9f);
        camera.FarClip = 1000f;
        if (orthographic)
        {
            camera.Projection = Projection.Orthographic;
            camera.OrthographicSize = 160f;
        }
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.UnitZ);
        sun.AddComponent<Light>().Intensity = 0.9f;
        SceneLookTests.Shape("Posts", Posts(), new Material("Posts", new Color(0.2f, 0.2f, 0.25f)), Vector3.Zero);
    }

    private static (Picture Picture, long Triangles, int Pieces) Draw(RaylibHost host, bool orthographic, bool skip)
    {
        host.Renderer.SkipSubPixelParts = skip;
        try
        {
            var picture = SceneLookTests.Draw(host, () => Row(orthographic));
            return (picture, host.Renderer.SceneTriangles, host.Renderer.SubPixelPieces);
        }
        finally
        {
            host.Renderer.SkipSubPixelParts = true;
        }
    }

    private static int Differing(Picture a, Picture b)
    {
        var differing = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            var (p, q) = (a.Pixels[i], b.Pixels[i]);
            differing += Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 8 ? 1 : 0;
        }
        return differing;
    }

    [WindowFact]
    public void Posts_under_a_pixel_across_are_left_out_and_the_near_ones_kept() => window.Run(host =>
    {
        var (all, drawn, _) = Draw(host, orthographic: false, skip: false);
        var (skipped, kept, _) = Draw(host, orthographic: false, skip: true);

        // A post is a pixel wide this far off (the view is 60 degrees high).
        var vanish = Post * WindowSession.Height / (2f * MathF.Tan(MathF.PI / 6f));
        var postTriangles = 10;
        var far = 2 * (int)((300f - vanish) / Spacing);
        var near = 2 * (int)((vanish - 4f) / Spacing);
        Assert.True(kept < drawn, $"{kept} of {drawn} triangles drawn");
        // Whole runs of 32 triangles go, the nearest of their corners past the vanishing distance.
        Assert.InRange(drawn - kept, (far - 16) * postTriangles, far * postTriangles);
        Assert.True(kept >= near * postTriangles, $"{kept} triangles for {near} near posts");
        // Each post left out lit at most a few pixels of its column (it is under three pixels high).
        var changed = Differing(all, skipped);
        Assert.True(changed <= 3 * far, $"{changed} pixels changed for {far} posts left out");
    });

    [WindowFact]
    public void Nothing_is_left_out_in_an_orthographic_view() => window.Run(host =>
    {
        var (all, drawn, _) = Draw(host, orthographic: true, skip: false);
        var (skipped, kept, pieces) = Draw(host, orthographic: true, skip: true);

        Assert.Equal(drawn, kept);
        Assert.Equal(0, pieces);
        Assert.Equal(0, Differing(all, skipped));
    });
}
