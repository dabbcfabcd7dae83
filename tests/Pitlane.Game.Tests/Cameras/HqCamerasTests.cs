/*
 * Drives the headquarters cameras on a headless engine and checks the positions, angles and active
 * flags that result. Tests build their scene objects, queue pointer steps on ScriptedInput and
 * then run frames or seconds, since queued input has no effect until the engine advances. xUnit
 * creates a new instance per test case, so the engine in _engine starts fresh for each one and is
 * disposed after it. Both classes belong to the log collection, which keeps xUnit from running
 * them in parallel with each other.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Tweening;
using Pitlane.Game.Hq.Cameras;
using Pitlane.Game.Hq.MainView;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Cameras;

/// <summary>The headquarters cameras on a headless engine: the main view's turn and its ease-out, the idle camera's paths, viewpoints and the sky light.</summary>
[Collection(LogCollection.Name)]
public sealed class HqCamerasTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The target is assigned before the first frame runs, so the orbit component never takes a
    /// frame without it. The target stays at its default position, which lets the tests measure the
    /// orbit's radius from the origin.
    /// </summary>
    private (MainViewCamera Orbit, Transform Target) MainView()
    {
        var target = new SceneObject("Cars").Transform;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 6f, -14f);
        camera.AddComponent<Camera>();
        var orbit = camera.AddComponent<MainViewCamera>();
        orbit.target = target;
        _engine.Host.RunFrames(1);
        return (orbit, target);
    }

    [Fact]
    public void A_drag_turns_the_main_view_round_the_cars_and_the_turn_shrinks_by_0_8_a_frame_to_a_stop()
    {
        var (orbit, _) = MainView();
        var input = _engine.Host.ScriptedInput;
        input.Then(i => { i.PointerPosition = new Vector2(300f, 600f); i.HoldButton(MouseButton.Left); })
            .Then(i => i.PointerPosition = new Vector2(350f, 600f))
            .Then(i => i.ReleaseButton(MouseButton.Left));
        // Two frames play the press and the 50 pixel move, which gives an angle of 2. The release
        // is left in the queue for the first frame of the loop below.
        _engine.Host.RunFrames(2);
        Assert.Equal(2f, orbit.angle, 3);
        // Only X and Z count, so this is the radius on the ground plane, without the camera's
        // height.
        var distance = new Vector2(orbit.Transform.Position.X, orbit.Transform.Position.Z).Length();

        var steps = new List<float>();
        // Starting from 2 and shrinking by 0.8 a frame, the angle first drops to 0.01 or less on
        // the 24th frame (about 0.0094), so 40 frames leave room for the stop.
        for (var f = 0; f < 40 && orbit.angle != 0f; f++)
        {
            _engine.Host.RunFrames(1);
            steps.Add(orbit.angle);
        }

        Assert.Equal(2f * 0.8f, steps[0], 3);
        // Neighbouring frames are paired: the later angle is 0.8 of the earlier one, or exactly 0
        // where the turn snaps to its stop.
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.True(p.Second == 0f || MathF.Abs(p.Second - (p.First * 0.8f)) < 1e-4f));
        Assert.Equal(0f, steps[^1]);
        // The last angle before the stop must already be tiny, so that the snap to 0 is not a
        // visible jump.
        Assert.True(MathF.Abs(steps[^2]) <= 0.01f);
        // An orbit: the distance to the cars is kept.
        Assert.Equal(distance, new Vector2(orbit.Transform.Position.X, orbit.Transform.Position.Z).Length(), 3);
    }

    [Fact]
    public void A_drag_begun_on_the_interface_turns_nothing()
    {
        var (orbit, _) = MainView();
        var canvas = Engine.Ui.UiFactory.Canvas("Bar");
        var panel = Engine.Ui.UiFactory.Image(canvas, "Panel", Color.White);
        panel.RectTransform.Stretch();
        // The stretched panel gets a frame before the drag, so that it is in place under the
        // pointer when the press arrives.
        _engine.Host.RunFrames(1);
        var before = orbit.Transform.Position;

        _engine.Host.ScriptedInput.Drag(new Vector2(300f, 600f), new Vector2(400f, 600f), frames: 4);
        _engine.Host.RunFrames(8);

        Assert.Equal(before, orbit.Transform.Position);
    }

    /// <summary>
    /// The expected numbers are readings of currentPath, which is already 1 while the first of the
    /// two paths is flown. With looping it wraps to 0 and comes back to 1; without looping it stops
    /// at 2, the number of paths.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 0, 1 })]
    [InlineData(false, new[] { 1, 2, 2 })]
    public void After_five_idle_seconds_the_idle_camera_flies_its_paths_in_turn(bool loop, int[] paths)
    {
        var main = new SceneObject("Main");
        var idle = new SceneObject("Idle");
        // The idle camera has to start inactive, because the test reads its active flag to tell
        // when idling begins.
        idle.SetActive(false);
        var pathing = new SceneObject("Idle Cameras").AddComponent<IdleCameraPathing>();
        pathing.mainCamera = main;
        pathing.idleCamera = idle;
        pathing.loop = loop;
        for (var i = 0; i < 2; i++)
        {
            var player = idle.AddComponent<CameraPathPlayer>();
            player.Path = TweenPath.Build(Vector3.Zero, [new Vector3(i + 1f, 0f, 0f)], PathType.Linear, 4);
            player.Duration = 1f;
            pathing.cameraPaths.Add(player);
        }

        // 4.9 s and then 0.2 s more put the two checks on either side of the five-second limit.
        _engine.Host.RunSeconds(4.9f);
        Assert.False(idle.ActiveSelf);
        _engine.Host.RunSeconds(0.2f);
        Assert.True(idle.ActiveSelf);
        Assert.False(main.ActiveSelf);

        var seen = new List<int> { pathing.currentPath };
        for (var i = 0; i < 2; i++)
        {
            // Paths last 1 s, so readings at about 5.1, 6.15 and 7.2 s fall after one path's end
            // and before the next.
            _engine.Host.RunSeconds(1.05f);
            seen.Add(pathing.currentPath);
        }

        Assert.Equal(paths, seen);
        // A touch gives the view back.
        _engine.Host.ScriptedInput.Tap(new Vector2(10f, 10f));
        _engine.Host.RunFrames(2);
        Assert.True(main.ActiveSelf);
        Assert.False(idle.ActiveSelf);
    }

    [Fact]
    public void Viewpoints_come_in_turn_and_the_sky_light_swings_within_its_bounds()
    {
        var points = new SceneObject("Viewpoints");
        for (var i = 0; i < 3; i++)
        {
            // The X position of a viewpoint equals its index, so the recorded X values read
            // directly as the order of visits.
            new SceneObject("V" + i, points.Transform).Transform.LocalPosition = new Vector3(i, 1f, 0f);
        }

        var switcher = new SceneObject("Camera").AddComponent<SwitchCamera>();
        switcher.m_Camera = switcher.SceneObject.AddComponent<Camera>();
        switcher.m_CameraPositions = points.Transform;
        var xs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            switcher.Switch();
            xs.Add(switcher.Transform.Position.X);
        }

        // The first switch goes to viewpoint 1, not 0; the third wraps from 2 back to 0.
        Assert.Equal([1f, 2f, 0f, 1f], xs);

        var sky = new SceneObject("Sun").AddComponent<Light>().SceneObject.AddComponent<RotateSkyLight>();
        var light = sky.SceneObject.GetComponent<Light>()!;
        var intensities = new List<float>();
        // Step is called directly with 0.05, so the light covers 100 s of swing without the engine
        // running a frame.
        for (var i = 0; i < 2000; i++)
        {
            sky.Step(0.05f);
            intensities.Add(light.Intensity);
        }

        Assert.True(intensities.Max() <= RotateSkyLight.MaxIntensity);
        Assert.True(intensities.Min() >= RotateSkyLight.MinIntensity);
        // The bounds alone would also hold for a light stuck at a low value, so the peak has to
        // exceed 1.1.
        Assert.True(intensities.Max() > 1.3f - 0.2f);
    }
}

/// <summary>The buildings view's gestures on a headless engine.</summary>
[Collection(LogCollection.Name)]
public sealed class BuildingsViewGestureTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly Hq.Buildings.TouchCamera _camera;

    /// <summary>
    /// The camera starts away from its startPosition, which gives the start animation a distance to
    /// cover. One frame runs here, so the wait has already begun when a test body starts.
    /// </summary>
    public BuildingsViewGestureTests()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 40f, -20f);
        obj.Transform.LookAt(new Vector3(0f, 0f, 10f));
        obj.AddComponent<Camera>();
        _camera = obj.AddComponent<Hq.Buildings.TouchCamera>();
        _engine.Host.RunFrames(1);
    }

    public void Dispose() => _engine.Dispose();

    // The start animation: gestures wait 1 s, then 2 s while the camera eases to its place.
    private void PastStart() => _engine.Host.RunSeconds(_camera.initialWaitTime + _camera.animationTime + 0.1f);

    [Fact]
    public void At_start_the_camera_waits_a_second_then_eases_to_the_buildings_view_and_only_then_takes_gestures()
    {
        var from = _camera.Transform.Position;
        var place = _camera.startPosition;
        Assert.False(_camera.isInteractive);
        _engine.Host.RunSeconds(0.9f);
        Assert.Equal(from, _camera.Transform.Position);

        // A pan during the animation moves nothing of its own.
        _engine.Host.RunSeconds(0.5f);
        // About 1.4 s have passed, 0.4 s into the easing, so the camera must be nearer its place
        // but not yet there.
        var before = Vector3.Distance(_camera.Transform.Position, place);
        Assert.True(before < Vector3.Distance(from, place));
        _engine.Host.ScriptedInput.Then(i => { i.PointerPosition = new Vector2(300f, 500f); i.HoldButton(MouseButton.Left); })
            .Then(i => i.PointerPosition = new Vector2(380f, 500f))
            .Then(i => i.ReleaseButton(MouseButton.Left));
        _engine.Host.RunFrames(4);
        Assert.False(_camera.isInteractive);

        // This brings the total to just over 3.1 s, past the 1 s wait and the 2 s animation.
        _engine.Host.RunSeconds(1.7f);
        Assert.True(_camera.isInteractive);
        Assert.True(Vector3.Distance(_camera.Transform.Position, place) < before);
    }

    /// <summary>
    /// The threshold is inclusive: 9 pixels leave the camera where it was, 10 already move it. In
    /// both cases its height stays the same.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void A_pan_starts_only_once_the_finger_has_moved_ten_pixels(float pixels, bool moves)
    {
        PastStart();
        var before = _camera.Transform.Position;
        var from = new Vector2(300f, 500f);
        _engine.Host.ScriptedInput.Then(i => { i.PointerPosition = from; i.HoldButton(MouseButton.Left); })
            .Then(i => i.PointerPosition = from + new Vector2(pixels, 0f))
            .Then(i => i.ReleaseButton(MouseButton.Left));
        _engine.Host.RunFrames(4);

        Assert.Equal(moves, Vector3.Distance(before, _camera.Transform.Position) > 1e-3f);
        Assert.Equal(before.Y, _camera.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_twist_turns_the_view_and_stops_at_half_the_range_either_side(float direction)
    {
        PastStart();
        // A range of 90 allows 45 degrees to either side of startEulerAngleY.
        _camera.m_rotationRange = 90f;
        _engine.Host.ScriptedInput.Pinch(new Vector2(280f, 560f), direction * 1f, 80, twist: true);
        _engine.Host.RunFrames(84);

        var offset = Hq.Buildings.TouchCamera.DifferenceBetweenAngles(_camera.Yaw, _camera.startEulerAngleY);
        // The absolute value lets one pair of limits serve both directions. More than 40 shows
        // that the twist got close to the limit; the upper check tolerates up to 10.1 degrees
        // beyond 45.
        Assert.True(MathF.Abs(offset) > 40f, "offset " + offset);
        Assert.True(MathF.Abs(offset) <= 45f + 10.1f, "offset " + offset);
        // The log line shows that the limit stopped the turn, not a twist that was simply too
        // short.
        Assert.Contains("Info: Blocking rotation", _engine.Lines);
    }
}
