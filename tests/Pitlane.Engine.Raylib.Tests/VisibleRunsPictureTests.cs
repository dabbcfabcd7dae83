using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>What drawing only the runs of a piece that reach into the view does to the picture: nothing.</summary>
[Collection(NativeCollection.Name)]
public sealed class VisibleRunsPictureTests(WindowSession window)
{
    /// <summary>
    /// Ground of 1 m tiles, 90 m a side (cut into pieces and runs), with a second coat of stripes
    /// over every third row lying on it at the same depth, in the same mesh after the ground: the
    /// coat shows or not by which of the two faces is drawn first.
    /// </summary>
    private static Mesh CoatedGround()
    {
        var (positions, triangles) = ViewCullingTests.Grid(90, 90, 1f);
        var coat = new List<int>();
        for (var i = 0; i < triangles.Length; i += 6)
        {
            if (i / 6 / 90 % 3 == 0)
            {
                coat.AddRange(triangles.AsSpan(i, 6).ToArray().Select(v => v + positions.Length));
            }
        }
        var ground = positions.Select(p => Color.Lerp(new Color(0.3f, 0.5f, 0.25f), new Color(0.5f, 0.4f, 0.3f), (p.X + 45f) / 90f));
        var stripes = positions.Select(_ => new Color(0.9f, 0.9f, 0.9f));
        return new Mesh("Coated ground")
        {
            Vertices = [.. positions, .. positions],
            Normals = [.. positions.Select(_ => Vector3.UnitY), .. positions.Select(_ => Vector3.UnitY)],
            Colors = [.. ground, .. stripes],
            Indices = [.. triangles, .. coat],
        };
    }

    /// <summary>
    /// A low camera looking along the ground, a lamp, and over the ground a box, a box with a
    /// picture drawn after it among the solids, a glow, a see-through box and a soft dot.
    /// </summary>
    private static void Road(bool fogged)
    {
        var obj = new SceneObject("Low");
        obj.Transform.Position = new Vector3(3f, 2f, -40f);
        obj.Transform.LookAt(new Vector3(-5f, 0f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.ClearColor = new Color(0.55f, 0.58f, 0.62f);
        camera.FarClip = 300f;
        if (fogged)
        {
            camera.Fog = new Fog(true, camera.ClearColor, 5f, 40f);
        }
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.UnitZ);
        sun.AddComponent<Light>().Intensity = 0.9f;
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 3f, -30f);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Range = 8f;
        point.Color = new Color(1f, 0.8f, 0.5f);

        // Wet, so that the lamp's pool and the sheen are worked out per pixel.
        var wet = new Material("Ground", Color.White);
        wet.SetFloat(ShaderProperties.Wetness, 1f);
        SceneLookTests.Shape("Ground", CoatedGround(), wet, Vector3.Zero);
        SceneLookTests.Shape("Box", MeshBuilder.Box(new Vector3(2f)), new Material("Box", new Color(0.8f, 0.2f, 0.2f)), new Vector3(0f, 1f, -25f));
        SceneLookTests.Shape("Crate", MeshBuilder.Box(new Vector3(2f)), new Material("Crate", Color.White) { Texture = new Checkerboard() }, new Vector3(-2f, 1f, -22f));
        SceneLookTests.Shape("Glow", MeshBuilder.Box(new Vector3(1.5f)), new Material("Glow", new Color(1f, 0.8f, 0.3f), MaterialKind.Particle) { Additive = true }, new Vector3(2f, 1f, -30f));
        SceneLookTests.Shape("Glass", MeshBuilder.Box(new Vector3(3f)), new Material("Glass", new Color(0.1f, 0.9f, 0.9f, 0.5f), MaterialKind.Unlit), new Vector3(-3f, 1.5f, -20f));
        SceneLookTests.Shape("Dot", MeshBuilder.Plane(4, 4), new Material("Dot", new Color(1f, 0.85f, 0.6f, 0.9f), MaterialKind.Particle) { Texture = EffectTextures.SoftDot }, new Vector3(1f, 0.05f, -33f));
    }

    private static int Differing(Picture a, Picture b)
    {
        var differing = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            differing += a.Pixels[i].Equals(b.Pixels[i]) ? 0 : 1;
        }
        return differing;
    }

    private static (Picture Picture, long Triangles) Draw(RaylibHost host, bool fogged, bool runs)
    {
        host.Renderer.DrawVisibleRuns = runs;
        try
        {
            return (SceneLookTests.Draw(host, () => Road(fogged)), host.Renderer.SceneTriangles);
        }
        finally
        {
            host.Renderer.DrawVisibleRuns = true;
        }
    }

    [WindowTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Drawing_only_the_runs_in_view_changes_no_pixel(bool lowDetail, bool fogged) => window.Run(host =>
    {
        host.Renderer.LowDetail = lowDetail;
        try
        {
            var (whole, all) = Draw(host, fogged, runs: false);
            var (inRuns, sent) = Draw(host, fogged, runs: true);

            Assert.Equal(0, Differing(whole, inRuns));
            // Runs of the ground's pieces that lie behind the eye or beside the view are left out.
            Assert.True(sent * 10 <= all * 9, $"{sent} of {all} triangles sent");
            // The coat's stripes show: the ground really has faces at the same depth.
            var colours = new HashSet<Raylib_cs.Color>(whole.Pixels.ToArray());
            Assert.True(colours.Count > 50, $"{colours.Count} colours in the picture");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    /// <summary>
    /// Two strips of tyre marks on a small ring laid behind the low camera (with a short piece in
    /// view), drawn, then laid on in front of it: the ring overwrites its oldest marks, so quads
    /// that lay behind the eye are rewritten in place in front of it, and the runs that hold them
    /// must follow.
    /// </summary>
    private static (Picture Picture, long Triangles) DrawMarks(RaylibHost host, bool fogged, bool runs)
    {
        host.Renderer.DrawVisibleRuns = runs;
        try
        {
            using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
            SkidMarks? marks = null;
            runtime.Scenes.Register("Marks", _ =>
            {
                Road(fogged);
                marks = new SceneObject("Skid Marks").AddComponent<SkidMarks>();
                marks.Capacity = 160;
                marks.Width = 0.8f;
            });
            runtime.Scenes.LoadScene("Marks");
            Step(runtime, 1);
            // Mostly behind, and a short piece in view so that the marks go to the card now.
            Lay(marks!, -90f, -50f);
            Lay(marks!, -21f, -19f);
            Step(runtime, 2);
            Lay(marks!, -37f, -13f);
            Step(runtime, 2);
            return (host.Renderer.ReadLastFrame()!, host.Renderer.SceneTriangles);
        }
        finally
        {
            host.Renderer.DrawVisibleRuns = true;
        }

        // Frames without the quit that Run ends with.
        static void Step(EngineRuntime runtime, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (runtime.Host is IFrameStepper stepper)
                {
                    stepper.StepFrame();
                }
                else
                {
                    runtime.RunFrame();
                }
            }
        }

        // Two wavy strips a metre and a half apart, a mark every half metre from one depth to the other.
        static void Lay(SkidMarks marks, float from, float to)
        {
            foreach (var x in new[] { 0.5f, 2f })
            {
                var previous = -1;
                for (var z = from; z <= to; z += 0.5f)
                {
                    previous = marks.Add(new Vector3(x + (0.4f * MathF.Sin(z * 0.3f)), 0f, z), Vector3.UnitY, 1f, previous);
                }
            }
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_only_the_runs_of_moving_marks_in_view_changes_no_pixel(bool fogged) => window.Run(host =>
    {
        var (whole, all) = DrawMarks(host, fogged, runs: false);
        var (inRuns, sent) = DrawMarks(host, fogged, runs: true);

        Assert.Equal(0, Differing(whole, inRuns));
        Assert.True(sent < all, $"{sent} of {all} triangles sent");
        // The marks show: the picture holds their dark colour where the strips run.
        var marked = Differing(whole, Draw(host, fogged, runs: true).Picture);
        Assert.True(marked > 200, $"{marked} pixels marked");
    });
}
