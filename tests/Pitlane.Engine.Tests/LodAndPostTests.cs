/*
 * Checks which detail level a LodGroup shows to each camera, and which picture effects a camera
 * records. Building sets up a camera and a garage with two levels, a frame is run, and Drawn reads
 * back what the first camera recorded as "name@level". A level is due while the group's share of
 * the picture height reaches its threshold, 0.5 for detailed and 0.1 for simple. With a margin the
 * level already shown counts too, so results depend on the order of the frames within a test.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.PostEffects;

namespace Pitlane.Engine.Tests;

public sealed class LodAndPostTests : EngineTest
{
    private LodGroup Building(float distance, bool frame = false)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var root = new SceneObject("garage");
        root.Transform.Position = new Vector3(0, 0, distance);
        var group = root.AddComponent<LodGroup>();
        group.Size = 10f;
        var detailed = Part(root, "detailed");
        var simple = Part(root, "simple");
        if (frame)
        {
            var kept = Part(root, "frame");
            group.AddLevel(0.5f, detailed, kept).AddLevel(0.1f, simple, kept);
        }
        else
        {
            group.AddLevel(0.5f, detailed).AddLevel(0.1f, simple);
        }
        return group;
    }

    private static MeshRenderer Part(SceneObject root, string name)
    {
        var obj = new SceneObject(name);
        // Keeps the local pose, so the part moves to where the root stands; keeping the world
        // position would leave it at the origin, away from the garage.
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
        // With the height above, 17 m gives 10 / 19.6 = 0.51 and keeps the detail, 18 m gives 0.48
        // and 80 m 0.108, both simple, and 90 m gives 0.096, under the last threshold, so nothing
        // is drawn.
        var group = Building(distance);
        using var log = Log.Capture();
        if (force >= 0)
        {
            group.Force(force);
        }
        Host.RunFrame();

        Assert.Equal(drawn, string.Join(",", Drawn()));
        // Level 7 does not exist: it is brought down to the last level, 1, with one warning, while
        // valid levels stay silent.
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

        // Sorted by name, so the result does not depend on whether the original or the copy is
        // drawn first.
        Assert.Equal(drawn, string.Join(",", Drawn().Order()));
        Objects.Destroy(copy.SceneObject);
        // One frame is enough: the copy is already missing from the picture recorded in it, and
        // the original keeps its own level, forced or not.
        Host.RunFrame();
        Assert.Equal(originalDistance < 18f ? (forceOriginal == 1 ? "simple@1" : "detailed@0") : "", string.Join(",", Drawn()));
    }

    // A garage with a margin of a tenth and a frame kept at both levels. Its share of the
    // picture is 8.66 / distance: the 0.5 threshold holds down to 0.45 (19.2 m) once detailed and
    // needs 0.55 (15.7 m) to come back; the 0.1 one holds to 0.09 (96 m) and needs 0.11 (79 m).
    [Theory]
    [InlineData(0.1f, "15,18,19.5,18,16,15", "0,0,1,1,1,0")]
    [InlineData(0.1f, "18,90,97,85,75", "1,1,-,-,1")]
    [InlineData(0.1f, "19.5,16,15", "1,1,0")]
    [InlineData(0f, "15,18,16,90", "0,1,0,-")]
    public void A_level_holds_until_the_size_passes_its_threshold_by_the_margin(float margin, string distances, string levels)
    {
        var walk = distances.Split(',').Select(d => float.Parse(d, CultureInfo.InvariantCulture)).ToArray();
        var group = Building(walk[0], frame: true);
        group.Margin = margin;
        var shown = new List<string>();
        foreach (var d in walk)
        {
            // One group is moved before one camera, so each frame starts from the level held
            // before. At 19.5 m the share 0.444 is under 0.45 and drops to simple; at 18 m and 16
            // m, 0.48 and 0.54 do not reach 0.55; at 15 m, 0.577 brings the detail back.
            group.Transform.Position = new Vector3(0, 0, d);
            Host.RunFrame();
            var drawn = Drawn();
            // The frame part is drawn at either level, so the level is read from the other part;
            // "-" means there was none, and then the frame part must be missing too.
            var level = drawn.FirstOrDefault(m => !m.StartsWith("frame", StringComparison.Ordinal))?.Split('@')[1] ?? "-";
            Assert.True(level == "-" ? drawn.Length == 0 : drawn.Contains("frame@" + level), $"at {d} m: {string.Join(",", drawn)}");
            shown.Add(level);
        }

        Assert.Equal(levels, string.Join(",", shown));
    }

    // Each camera keeps the level it showed: one that came in close holds the detail at 18 m,
    // one that first looks from 18 m shows the simple level.
    [Fact]
    public void Each_camera_holds_its_own_level()
    {
        var group = Building(15f);
        group.Margin = 0.1f;
        Host.RunFrame();
        group.Transform.Position = new Vector3(0, 0, 18f);
        // Created only after the first frame, so it has no held level: 0.48 is under 0.5 and gives
        // simple, while the first camera holds the detail down to 0.45.
        var second = new SceneObject("second").AddComponent<Camera>();
        second.FieldOfView = 60f;
        Host.RunFrame();

        var cameras = Host.Renderer.LastFrame.Cameras;
        Assert.Equal(["detailed@0"], cameras.Single(c => c.Name == "cam").Meshes.Select(m => $"{m.ObjectName}@{m.LodLevel}"));
        Assert.Equal(["simple@1"], cameras.Single(c => c.Name == "second").Meshes.Select(m => $"{m.ObjectName}@{m.LodLevel}"));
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

        // The vignette is off and leaves no entry, the rain intensity of 3 is recorded as 1, and
        // the drift, never set, reads as zero.
        Assert.Equal(
            ["Hook Glitch jitter (0.05, 0.4) drift (0, 0)", "Rain drops 1", "Grade exposure 0 contrast 1 saturation 0.5"],
            Host.Renderer.LastFrame.Cameras[0].PostChain);
    }
}
