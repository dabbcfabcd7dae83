using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Tests;

public sealed class SeeThroughOrderTests : EngineTest
{
    private static readonly Vector3 s_eye = new(0f, 2f, -10f);

    private void Eye() => new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = s_eye;

    // Puffs that stay where they are born, so the system's middle is its emitter's place.
    private static ParticleSystem Smoke(string name, Vector3 at)
    {
        var smoke = new SceneObject(name).AddComponent<ParticleSystem>();
        smoke.Transform.Position = at;
        smoke.Seed = 3;
        smoke.RateOverTime = 20f;
        smoke.StartSpeed = FloatRange.Constant(0f);
        smoke.StartLifetime = FloatRange.Constant(10f);
        return smoke;
    }

    // A car's see-through glass: an ordinary mesh, ranked by its object's place.
    private static void Glass(string name, Vector3 at)
    {
        var glass = new SceneObject(name);
        glass.Transform.Position = at;
        glass.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        glass.AddComponent<MeshRenderer>().Material = new Material("Glass", new Color(0.2f, 0.3f, 0.4f, 0.5f));
    }

    private List<string> DrawnSeeThrough() => [.. Host.Renderer.LastFrame.Cameras[0].SeeThrough.Select(m => m.ObjectName)];

    // Kind ("smoke", "glass", "trail" or "marks": a strip 40 m long on the ground, along the view) and place of each draw, and the order they must come out in.
    public static TheoryData<string, (string Kind, Vector3 At)[], string[]> Layouts => new()
    {
        {
            "smoke on both sides of a car",
            [("smoke", new(0f, 0f, 30f)), ("glass", new(0f, 0f, 15f)), ("smoke", new(0f, 0f, 5f))],
            ["smoke 0", "glass 1", "smoke 2"]
        },
        {
            "near smoke handed in first",
            [("smoke", new(1f, 0f, -2f)), ("smoke", new(-1f, 0f, 40f)), ("glass", new(0f, 0f, 20f))],
            ["smoke 1", "glass 2", "smoke 0"]
        },
        {
            "both smoke systems behind the car, far off the origin",
            [("glass", new(10f, 0f, 60f)), ("smoke", new(11f, 0f, 64f)), ("smoke", new(12f, 0f, 90f))],
            ["smoke 2", "smoke 1", "glass 0"]
        },
        {
            "a trail between two cars",
            [("glass", new(0f, 0f, 50f)), ("trail", new(0f, 0f, 25f)), ("glass", new(0f, 0f, 5f)), ("smoke", new(3f, 0f, 26f))],
            ["glass 0", "smoke 3", "trail 1", "glass 2"]
        },
        {
            "smoke over the far half of a skid mark",
            [("smoke", new(0f, 0f, 30f)), ("marks", new(0f, 0f, 20f)), ("glass", new(0f, 0f, 10f))],
            ["marks 1", "smoke 0", "glass 2"]
        },
        {
            "a skid mark beyond a car",
            [("glass", new(0f, 0f, 10f)), ("marks", new(0f, 0f, 60f))],
            ["marks 1", "glass 0"]
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void See_through_draws_come_out_far_to_near_by_where_their_contents_lie(string layout, (string Kind, Vector3 At)[] draws, string[] expected)
    {
        Assert.NotEmpty(layout);
        Eye();
        var trails = new List<(TrailRenderer Trail, Vector3 At)>();
        for (var i = 0; i < draws.Length; i++)
        {
            var (kind, at) = draws[i];
            var name = $"{kind} {i}";
            switch (kind)
            {
                case "smoke":
                    Smoke(name, at);
                    break;
                case "glass":
                    Glass(name, at);
                    break;
                case "marks":
                    var marks = new SceneObject(name).AddComponent<SkidMarks>();
                    var previous = -1;
                    for (var z = -20f; z <= 20f; z += 1f)
                    {
                        previous = marks.Add(at + new Vector3(0f, 0f, z), Vector3.UnitY, 1f, previous);
                    }
                    break;
                default:
                    var trail = new SceneObject(name).AddComponent<TrailRenderer>();
                    trail.Lifetime = 10f;
                    trail.MinVertexDistance = 0.1f;
                    trails.Add((trail, at));
                    break;
            }
        }
        // Each trail is laid along a metre either side of its place.
        for (var step = 0; step <= 10; step++)
        {
            foreach (var (trail, at) in trails)
            {
                trail.Transform.Position = at + new Vector3(0f, 0f, (step / 5f) - 1f);
            }
            Host.RunFrame();
        }

        Assert.Equal(expected, DrawnSeeThrough());
    }

    [Fact]
    public void Draws_at_the_same_distance_keep_the_order_they_were_handed_in_every_frame()
    {
        Eye();
        // A car's two rear wheels' smoke lies at one place for the first frames, and so does the
        // glass of cars stacked on the grid: far more ties than a sort leaves alone by chance.
        for (var i = 0; i < 12; i++)
        {
            Smoke($"smoke {i}", new Vector3(0f, 0f, 20f));
            Glass($"glass {i}", new Vector3(0f, 0f, 20f));
        }
        Smoke("far smoke", new Vector3(0f, 0f, 60f));
        Glass("near glass", new Vector3(0f, 0f, 2f));
        // The first puffs are born.
        Host.RunFrames(10);

        for (var frame = 0; frame < 5; frame++)
        {
            Host.RunFrame();
            var handedIn = Host.Renderer.LastFrame.Cameras[0].Meshes.Where(m => m.Material!.IsTransparent).Select(m => m.ObjectName).ToList();
            var drawn = DrawnSeeThrough();
            Assert.Equal("far smoke", drawn[0]);
            Assert.Equal("near glass", drawn[^1]);
            Assert.Equal(handedIn.Where(n => n is not ("far smoke" or "near glass")), drawn[1..^1]);
        }
    }

    [Fact]
    public void In_a_flat_view_lines_in_one_plane_keep_the_order_they_were_handed_in_and_nearer_ones_come_last()
    {
        // A map's camera looking straight at the plane of its lines: the pit lane, handed in after
        // the whole lap's line and off the middle of the picture, must still lie over it.
        var camera = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Projection = Projection.Orthographic;
        camera.OrthographicSize = 40f;
        Line("marker", [new(-2f, 20f, -2f), new(2f, 20f, -2f)]);
        Line("lap", [new(-30f, -30f, 0f), new(30f, -30f, 0f), new(30f, 30f, 0f), new(-30f, 30f, 0f)]);
        Line("pit lane", [new(20f, -25f, 0f), new(25f, -25f, 0f)]);
        Host.RunFrame();

        Assert.Equal(["lap", "pit lane", "marker"], DrawnSeeThrough());

        static void Line(string name, Vector3[] points)
        {
            var line = new SceneObject(name).AddComponent<LineRenderer>();
            line.SetPoints(points);
            line.Alignment = LineAlignment.Facing;
            line.Facing = -Vector3.UnitZ;
        }
    }
}
