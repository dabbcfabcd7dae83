/*
 * Checks the camera system by its effect on one real camera: which virtual camera the driver
 * picks, how it blends or cuts to it, and how the follow, free look, group, state, path and
 * timeline components move the view. RealCamera makes the real camera with its driver and Standing
 * makes still virtual cameras. A test then changes priorities, targets or axes and runs at least
 * one frame before it reads the result. Blending is set to 0 seconds where only the resting pose
 * matters.
 */
using System.Numerics;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Tests;

public sealed class VirtualCameraTests : EngineTest
{
    private (Camera Camera, CameraDriver Driver) RealCamera(float blend)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = obj.AddComponent<Camera>();
        var driver = obj.AddComponent<CameraDriver>();
        driver.BlendSeconds = blend;
        // With a linear ease the share of the way covered equals the share of the time passed,
        // which the expected blend values rely on.
        driver.BlendEase = Ease.Linear;
        return (camera, driver);
    }

    /// <summary>
    /// The camera is enabled once its component is added, so the order of calls to this method is
    /// the order of enabling that settles ties.
    /// </summary>
    private static VirtualCamera Standing(string name, Vector3 position, int priority, float fov = 60f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var v = obj.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    public static TheoryData<string, int[], string[], string> Picks => new()
    {
        // Name, priorities of a, b, c (created and enabled in that order), cameras disabled, expected live.
        { "highest priority", [10, 30, 20], [], "b" },
        { "tie goes to the one enabled last", [20, 20, 5], [], "b" },
        { "disabled cameras are passed over", [10, 30, 20], ["b"], "c" },
        { "re-enabled counts as enabled last", [20, 20, 20], ["a!"], "a" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_driver_shows_the_enabled_camera_of_highest_priority_and_the_latest_enabled_on_a_tie(string name, int[] priorities, string[] changes, string live)
    {
        var (_, driver) = RealCamera(0f);
        var cams = new Dictionary<string, VirtualCamera>
        {
            ["a"] = Standing("a", Vector3.Zero, priorities[0]),
            ["b"] = Standing("b", Vector3.One, priorities[1]),
            ["c"] = Standing("c", Vector3.UnitZ, priorities[2]),
        };
        foreach (var change in changes)
        {
            // A trailing ! means off and on again, which moves the camera to the end of the
            // enabling order; a bare name stays off. With a! and three equal priorities, a wins
            // over c, which had been the last enabled.
            var cam = cams[change.TrimEnd('!')];
            cam.Enabled = false;
            if (change.EndsWith('!'))
            {
                cam.Enabled = true;
            }
        }
        Host.RunFrame();
        Assert.True(driver.LiveCamera == cams[live], $"{name}: live {driver.LiveCamera?.Name}");
    }

    // Seconds after the switch, expected x of the real camera and field of view (blend of 1 s, linear).
    [Theory]
    [InlineData(0.0, 0f, 40f)]
    [InlineData(0.5, 5f, 50f)]
    [InlineData(1.0, 10f, 60f)]
    [InlineData(2.0, 10f, 60f)]
    public void A_change_of_camera_blends_position_and_lens_over_the_blend_time(double after, float x, float fov)
    {
        var (camera, driver) = RealCamera(1f);
        Standing("wide", Vector3.Zero, 10, 40f);
        var close = Standing("close", new Vector3(10, 0, 0), 5);
        // Lets wide become the live camera first, so that the switch below has a shot to blend
        // from.
        Host.RunFrames(3);

        close.Priority = 50;
        // The blend starts on this frame with no progress: for after = 0 the camera still stands
        // at x 0 with a lens of 40. Half a second later it is halfway, at 5 and 50.
        Host.RunFrame();
        Host.RunSeconds(after);

        Assert.Equal(x, camera.Transform.Position.X, 2);
        Assert.Equal(fov, camera.FieldOfView, 2);
        Assert.Equal(after < 1.0, driver.IsBlending);
    }

    [Fact]
    public void A_zero_blend_or_a_cut_jumps_and_a_disabled_driver_leaves_the_camera_alone()
    {
        var (camera, driver) = RealCamera(2f);
        Standing("a", Vector3.Zero, 10);
        var b = Standing("b", new Vector3(0, 0, 8), 5);
        Host.RunFrame();
        // Applies to the change of camera that follows, so the 2 s blend is skipped and b's z of 8
        // is reached in one frame.
        driver.CutNext();
        b.Priority = 20;
        Host.RunFrame();
        Assert.Equal(8f, camera.Transform.Position.Z, 3);

        driver.Enabled = false;
        camera.Transform.Position = new Vector3(0, 50, 0);
        // Would make a the live camera again and pull the real one to the origin if the driver
        // were still working.
        b.Priority = 0;
        Host.RunFrames(5);
        Assert.Equal(new Vector3(0, 50, 0), camera.Transform.Position);
    }

    [Fact]
    public void Following_damps_per_axis_of_the_target_and_a_screen_position_turns_the_aim()
    {
        var (camera, _) = RealCamera(0f);
        var car = new SceneObject("car");
        var v = new SceneObject("chase").AddComponent<VirtualCamera>();
        v.Follow = car.Transform;
        v.FollowOffset = new Vector3(0, 2, -6);
        v.Damping = new Vector3(0f, 0f, 1f);
        Host.RunFrame();
        // The first frame takes up the offset in full although z is damped, so damping acts only
        // on later moves.
        Assert.Equal(new Vector3(0, 2, -6), camera.Transform.Position);

        // The car jumps 10 m forward and 3 m right: sideways is followed at once, forward lags.
        car.Transform.Position = new Vector3(3, 0, 10);
        Host.RunFrame();
        Assert.Equal(3f, camera.Transform.Position.X, 3);
        // Undamped, z would be 10 - 6 = 4; with damping on that axis a single frame covers only
        // part of the way from -6.
        Assert.InRange(camera.Transform.Position.Z, -6f, 0f);

        v.Damping = Vector3.Zero;
        v.LookAt = car.Transform;
        Host.RunFrame();
        var centred = camera.Transform.Forward;
        v.ScreenX = 0.75f;
        Host.RunFrame();
        // The target shows right of centre, so the camera turned left (its forward has less x).
        Assert.True(camera.Transform.Forward.X < centred.X - 0.05f);
        // The aspect ratio has to match the window for the projection to agree with the aim. In
        // viewport terms 0.5 is the centre, so 0.75 is halfway to the right edge.
        var screenX = camera.WorldToViewportPoint(car.Transform.Position, Runtime.ScreenSpace.WindowWidth / (float)Runtime.ScreenSpace.WindowHeight).X;
        Assert.Equal(0.75f, screenX, 2);
    }

    // Vertical axis, expected height and distance from the target.
    [Theory]
    [InlineData(0f, 0.5f, 2f)]
    [InlineData(0.25f, 1.5f, 4f)]
    [InlineData(0.5f, 2.5f, 6f)]
    [InlineData(1f, 8.5f, 3f)]
    [InlineData(3f, 8.5f, 3f)]
    public void Free_look_moves_between_the_bottom_middle_and_top_rigs(float y, float height, float radius)
    {
        var (camera, _) = RealCamera(0f);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(5, 0, 5);
        var look = new SceneObject("orbit").AddComponent<FreeLookCamera>();
        look.Follow = target.Transform;
        look.Bottom = new FreeLookRig(0.5f, 2f);
        look.Middle = new FreeLookRig(2.5f, 6f);
        look.Top = new FreeLookRig(8.5f, 3f);
        look.XAxis = 90f;
        // The axis runs from 0 at the bottom rig through 0.5 at the middle to 1 at the top, linear
        // in between: 0.25 gives height (0.5 + 2.5) / 2 = 1.5 and radius (2 + 6) / 2 = 4. Values
        // past 1 are clamped, so 3 gives the top rig.
        look.YAxis = y;
        Host.RunFrame();

        var offset = camera.Transform.Position - target.Transform.Position;
        Assert.Equal(height, offset.Y, 3);
        // 90 degrees round: from behind (-z) to the target's -x side.
        Assert.Equal(-radius, offset.X, 3);
        Assert.Equal(0f, offset.Z, 3);
        // The camera must look back at its target, to within about 2.6 degrees.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(-offset)) > 0.999f);
    }

    // A shot 50 m off blends over the driver's time; one beyond its cut distance is cut to at once,
    // and so is one that looks further away than its cut turn from where the camera looks.
    [Theory]
    [InlineData(50f, 0f, false)]
    [InlineData(150f, 0f, true)]
    [InlineData(5f, 60f, false)]
    [InlineData(5f, 120f, true)]
    [InlineData(5f, 180f, true)]
    public void A_camera_further_than_the_cut_distance_or_turned_past_the_cut_turn_is_cut_to(float distance, float turn, bool cut)
    {
        var (camera, driver) = RealCamera(1f);
        driver.CutBeyond = 80f;
        driver.CutBeyondTurn = 90f;
        Standing("here", Vector3.Zero, 10);
        Host.RunFrame();
        var there = Standing("there", new Vector3(distance, 0f, 0f), 20);
        // At a distance of 5, well within 80, the turn alone decides: 60 degrees blends, 120 and
        // 180 cut.
        there.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        Host.RunFrame();

        // A cut puts the camera exactly at the new shot within one frame, while a blend has only
        // begun and is still short of it.
        Assert.Equal(cut, camera.Transform.Position.X == distance);
        Assert.Equal(!cut, driver.IsBlending);
    }

    // An orbit 10 m behind its target, a pillar 6 m behind on the obstacle layer (or beside the
    // line, or on another layer): the camera stops short of the pillar's face by the margin, and
    // once the pillar is gone it goes back out over the release time, not at once.
    public static TheoryData<string, float, int, float> Obstacles => new()
    {
        // name, pillar's x, pillar's layer, expected distance behind the target
        { "pillar in the line", 0f, 13, 5.5f - 0.6f },
        { "pillar beside the line", 3f, 13, 10f },
        { "pillar on a layer not watched", 0f, Layers.Default, 10f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Free_look_keeps_in_front_of_an_obstacle_between_it_and_its_target(string name, float pillarX, int layer, float expected)
    {
        var (camera, _) = RealCamera(0f);
        var target = new SceneObject("target");
        var look = new SceneObject("orbit").AddComponent<FreeLookCamera>();
        look.Follow = target.Transform;
        look.Middle = new FreeLookRig(1f, 10f);
        // A bit mask with one bit per layer, so only layer 13 is watched.
        look.ObstacleLayers = 1 << 13;
        // The same height as the rig, so the line from target to camera is level and moving in
        // along it changes z but not y.
        look.ObstacleEyeHeight = 1f;
        var pillar = new SceneObject("pillar") { Layer = layer };
        // The pillar is 1 deep, so its near face stands 5.5 behind the target; less the 0.6 margin
        // the camera stops at 4.9. At x = 3 it spans 2.5 to 3.5 and leaves the line clear.
        pillar.Transform.Position = new Vector3(pillarX, 0f, -6f);
        pillar.AddComponent<Physics.BoxCollider>().Size = new Vector3(1f, 10f, 1f);
        Host.RunFrame();

        Assert.True(MathF.Abs(-camera.Transform.Position.Z - expected) < 0.01f, name + ": the camera stands " + -camera.Transform.Position.Z + " m behind");
        Assert.Equal(1f, camera.Transform.Position.Y, 3);
        if (expected < 10f)
        {
            pillar.SetActive(false);
            Host.RunFrame();
            // One frame after the pillar goes, the camera must have started back but not yet
            // arrived.
            Assert.InRange(-camera.Transform.Position.Z, expected + 0.01f, 9.9f);
            Host.RunSeconds(1.0);
            Assert.Equal(10f, -camera.Transform.Position.Z, 1);
        }
    }

    [Fact]
    public void Free_look_turns_after_its_axis_with_the_rig_damping()
    {
        var (camera, _) = RealCamera(0f);
        var target = new SceneObject("target");
        var look = new SceneObject("orbit").AddComponent<FreeLookCamera>();
        look.Follow = target.Transform;
        look.Middle = new FreeLookRig(0f, 4f, XDamping: 0.2f);
        Host.RunFrame();
        look.XAxis = 90f;
        Host.RunFrame();
        // The angle is measured from straight behind the target: x and z of (0, -4) give 0
        // degrees, (-4, 0) gives 90.
        var angle = MathF.Atan2(-camera.Transform.Position.X, -camera.Transform.Position.Z) * 180f / MathF.PI;
        Assert.InRange(angle, 1f, 89f);
        Host.RunSeconds(1.0);
        angle = MathF.Atan2(-camera.Transform.Position.X, -camera.Transform.Position.Z) * 180f / MathF.PI;
        Assert.Equal(90f, angle, 1);
    }

    [Fact]
    public void A_target_group_stands_at_the_weighted_centre_of_its_live_members()
    {
        var (camera, _) = RealCamera(0f);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(12, 0, 0);
        var gone = new SceneObject("gone");
        gone.Transform.Position = new Vector3(0, 100, 0);
        var group = new SceneObject("group").AddComponent<TargetGroup>();
        group.Add(a.Transform, 1f);
        group.Add(b.Transform, 3f);
        group.Add(gone.Transform, 5f);
        // Takes the heaviest member out of the sum. What is left gives (0 x 1 + 12 x 3) / 4 = 9;
        // had it counted, the centre would lie at x 4 and about 56 up.
        gone.SetActive(false);
        var v = new SceneObject("v").AddComponent<VirtualCamera>();
        v.Follow = group.Transform;
        v.FollowOffset = new Vector3(0, 10, 0);
        Host.RunFrame();

        Assert.Equal(new Vector3(9, 0, 0), group.Transform.Position);
        Assert.Equal(new Vector3(9, 10, 0), camera.Transform.Position);
    }

    [Fact]
    public void A_state_driven_set_shows_the_camera_of_the_machine_state()
    {
        var (camera, driver) = RealCamera(0f);
        var machine = new AnimationStateMachine()
            .AddState(new AnimationClip("Grid", 1f, loop: true))
            .AddState(new AnimationClip("Race", 1f, loop: true))
            .AddTriggerTransition("Grid", "Race", "Go");
        machine.Play("Grid");
        var set = new SceneObject("set").AddComponent<StateDrivenCamera>();
        set.StateMachine = machine;
        set.BlendSeconds = 0f;
        var grid = Standing("grid cam", new Vector3(0, 0, 1), 0);
        var race = Standing("race cam", new Vector3(0, 0, 2), 99);
        set.Map("Grid", grid);
        set.Map("Race", race);
        Host.RunFrame();
        // race has priority 99 and still the driver shows the set, so mapped cameras are chosen by
        // the set and not by their own priority.
        Assert.Same(set, driver.LiveCamera);
        Assert.Same(grid, set.LiveChild);
        Assert.Equal(1f, camera.Transform.Position.Z, 3);

        machine.SetTrigger("Go");
        // The test steps the machine itself, and the trigger takes effect in this update, before
        // the frame that reads the state.
        machine.Update(0.1f);
        Host.RunFrame();
        Assert.Same(race, set.LiveChild);
        Assert.Equal(2f, camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_camera_path_and_a_timeline_each_report_their_end_and_callbacks_once()
    {
        var (camera, driver) = RealCamera(0f);
        var flyer = Standing("flyer", Vector3.Zero, 10);
        var player = flyer.SceneObject.AddComponent<CameraPathPlayer>();
        player.Path = TweenPath.Build(Vector3.Zero, [new Vector3(0, 0, 10), new Vector3(0, 0, 20)], PathType.Linear, 10);
        player.Duration = 1f;
        player.Ease = Ease.Linear;
        var ends = 0;
        player.Finished += () => ends++;
        player.Play();
        Host.RunSeconds(0.5);
        // Halfway through a 20 unit path at constant speed is z = 10; the range leaves room for
        // the length of a frame.
        Assert.InRange(camera.Transform.Position.Z, 9f, 11f);
        Assert.True(player.IsPlaying);
        Host.RunSeconds(2.0);
        Assert.Equal((1, false), (ends, player.IsPlaying));

        var grid = Standing("grid", new Vector3(50, 0, 0), 0);
        var timeline = new SceneObject("timeline").AddComponent<Timeline>();
        var calls = new List<string>();
        timeline.AddShot(0f, grid).AddCallback(0.2f, "lights", () => calls.Add("lights")).AddShot(0.5f, flyer).AddCallback(1f, "go", () => calls.Add("go")).SetLength(1.2f);
        var finished = 0;
        timeline.Finished += () => finished++;
        timeline.Play();
        Host.RunFrame();
        // grid has priority 0 against flyer's 10, so the timeline has to put its shot ahead of the
        // usual order while it plays.
        Assert.Same(grid, driver.LiveCamera);
        // Runs well past the length of 1.2 s, so a callback or an ending reported twice would
        // show.
        Host.RunSeconds(3.0);
        Assert.Equal(["lights", "go"], calls);
        Assert.Equal(["lights", "go"], timeline.Fired);
        Assert.Equal(1, finished);
        // Once the timeline has ended, both cameras have the priorities they were created with.
        Assert.Equal((0, 10), (grid.Priority, flyer.Priority));
    }
}
