using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.PostEffects;

namespace Pitlane.Engine.Tests;

public sealed class LodAndPostTests : EngineTest
{
    private LodGroup Building(float distance)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var root = new SceneObject("garage");
        root.Transform.Position = new Vector3(0, 0, distance);
        var group = root.AddComponent<LodGroup>();
        group.Size = 10f;
        var detailed = Part(root, "detailed");
        var simple = Part(root, "simple");
        group.AddLevel(0.5f, detailed).AddLevel(0.1f, simple);
        return group;
    }

    private static MeshRenderer Part(SceneObject root, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        obj.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material();
        return renderer;
    }

    private string[] Drawn() => [.. Host.Renderer.LastFrame.Cameras[0].Meshes.Select(m => $"{m.ObjectName}@{m.LodLevel}")];

    // Picture height at distance d with 60 degrees: 2 d tan 30 = 1.155 d; the garage is 10 m.
    [Theory]
    [InlineData(5f, -1, "detailed@0")]
    [InlineData(17f, -1, "detailed@0")]
    [InlineData(18f, -1, "simple@1")]
    [InlineData(80f, -1, "simple@1")]
    [InlineData(90f, -1, "")]
    [InlineData(5f, 1, "simple@1")]
    [InlineData(90f, 0, "detailed@0")]
    [InlineData(90f, 7, "simple@1")]
    public void The_detail_level_follows_the_share_of_the_picture_unless_forced(float distance, int force, string drawn)
    {
        var group = Building(distance);
        using var log = Log.Capture();
        if (force >= 0)
        {
            group.Force(force);
        }
        Host.RunFrame();

        Assert.Equal(drawn, string.Join(",", Drawn()));
        Assert.Equal(force > 1 ? 1 : 0, log.Messages(LogLevel.Warning).Count(m => m.Contains("levels 0 to 1")));
    }

    // A copy (the race car copied onto the podium far from the track) keeps its levels but is
    // measured where it stands, and forcing a level on it pins its own renderers, not the original's.
    [Theory]
    [InlineData(90f, 5f, -1, -1, "detailed@0")]
    [InlineData(5f, 90f, -1, -1, "detailed@0")]
    [InlineData(90f, 90f, -1, 0, "detailed@0")]
    [InlineData(5f, 5f, 1, -1, "detailed@0,simple@1")]
    public void A_copy_of_a_group_chooses_its_own_level(float originalDistance, float copyDistance, int forceOriginal, int forceCopy, string drawn)
    {
        var group = Building(originalDistance);
        var copy = Objects.Instantiate(group.SceneObject, new Vector3(0, 0, copyDistance), Quaternion.Identity).GetComponent<LodGroup>()!;
        if (forceOriginal >= 0)
        {
            group.Force(forceOriginal);
        }
        if (forceCopy >= 0)
        {
            copy.Force(forceCopy);
        }
        Host.RunFrame();

        Assert.Equal(drawn, string.Join(",", Drawn().Order()));
        Objects.Destroy(copy.SceneObject);
        Host.RunFrame();
        Assert.Equal(originalDistance < 18f ? (forceOriginal == 1 ? "simple@1" : "detailed@0") : "", string.Join(",", Drawn()));
    }

    [Fact]
    public void Forcing_minus_one_returns_to_the_level_chosen_by_size()
    {
        var group = Building(5f);
        group.Force(1);
        Host.RunFrame();
        Assert.Equal(["simple@1"], Drawn());
        group.Force(-1);
        Host.RunFrame();
        Assert.Equal(["detailed@0"], Drawn());
    }

    [Fact]
    public void A_camera_records_its_switched_on_picture_effects_in_order()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var glitch = new Material("Glitch", kind: MaterialKind.Glitch);
        glitch.SetVector(ShaderProperties.ScanLineJitter, new Vector4(0.05f, 0.4f, 0, 0));
        cam.PostEffects.Add(new PictureHookEffect(glitch));
        cam.PostEffects.Add(new RainDropsEffect { Intensity = 3f });
        cam.PostEffects.Add(new VignetteEffect { Enabled = false });
        cam.PostEffects.Add(new ColorGradeEffect { Saturation = 0.5f });

        Host.RunFrame();

        Assert.Equal(
            ["Hook Glitch jitter (0.05, 0.4) drift (0, 0)", "Rain drops 1", "Grade exposure 0 contrast 1 saturation 0.5"],
            Host.Renderer.LastFrame.Cameras[0].PostChain);
    }
}
