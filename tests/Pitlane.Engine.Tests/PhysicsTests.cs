/*
 * Tests ray casts against box colliders and the way pointer input turns into press and tap calls
 * on scene objects. The cast tests place boxes at known spots and compare the hit with distances
 * worked out by hand. The pointer tests share one scene of a camera with a picker and a wall,
 * script the input through the host, run enough frames for it to play out, and then read what the
 * handler recorded.
 */
using System.Numerics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests;

public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// A layer number, not a mask: it goes to SceneObject.Layer as it is and has to be shifted, 1
    /// &lt;&lt; Buildings, where a cast wants a mask.
    /// </summary>
    private const int Buildings = 9;

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, float yaw = 0f)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Distances run from the origin to the face of a box, not its middle: "near" is 2 deep around
    /// z 0, so its face is at z -1 and a ray from z -20 meets it after 19. "far" starts at z 9,
    /// hence 29. The turned box shows a corner, half its diagonal or sqrt(2) ahead of its middle,
    /// hence 20 - sqrt(2). An origin inside a box counts as a hit at distance 0.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float> Casts => new()
    {
        // name, origin, direction, reach, mask, expected object (null: none), expected distance
        { "nearest of two in line", new Vector3(0, 1, -20), Vector3.UnitZ, 100f, Layers.Everything, "near", 19f },
        { "mask skips the nearer layer", new Vector3(0, 1, -20), Vector3.UnitZ, 100f, 1 << Buildings, "far", 29f },
        { "reach too short", new Vector3(0, 1, -20), Vector3.UnitZ, 10f, Layers.Everything, null, 0f },
        { "pointing away", new Vector3(0, 1, -20), -Vector3.UnitZ, 100f, Layers.Everything, null, 0f },
        { "passes beside", new Vector3(5, 1, -20), Vector3.UnitZ, 100f, Layers.Everything, null, 0f },
        { "starts inside", new Vector3(0, 1, 0), Vector3.UnitZ, 100f, Layers.Everything, "near", 0f },
        { "turned box is hit at its corner", new Vector3(-20, 1, 20), Vector3.UnitX, 100f, Layers.Everything, "turned", 20f - MathF.Sqrt(2f) },
        { "ignore-raycast layer is never hit by the default mask", new Vector3(0, 1, 40), Vector3.UnitZ, 100f, Physics.Physics.DefaultRaycastLayers, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Raycast_gives_the_nearest_hit_on_the_masked_layers(string name, Vector3 origin, Vector3 direction, float reach, int mask, string? expected, float distance)
    {
        // The name only labels the case in the test report; the discard marks the parameter as
        // used.
        _ = name;
        Box("near", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Box("far", new Vector3(0, 1, 10), new Vector3(2, 2, 2), Buildings);
        Box("turned", new Vector3(0, 1, 20), new Vector3(2, 2, 2), yaw: 45f);
        // Stands at z 49 to 51, straight ahead of the last case's origin at z 40 and within its
        // reach, so only the mask can keep it from being hit.
        Box("hidden", new Vector3(0, 1, 50), new Vector3(2, 2, 2), Layers.IgnoreRaycast);

        var found = Physics.Physics.Raycast(new Ray(origin, direction), reach, mask, out var hit);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
            // Compared to three decimals, since the turned box brings in rounding from its
            // rotation and the square root.
            Assert.Equal(distance, hit.Distance, 3);
        }
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_hit()
    {
        // The three unavailable boxes all stand in the ray's path before "last", so any of them
        // still taking part would be the nearest hit.
        var disabled = Box("disabled", new Vector3(0, 0, 0), Vector3.One);
        var inactive = Box("inactive", new Vector3(0, 0, 2), Vector3.One);
        var destroyed = Box("destroyed", new Vector3(0, 0, 4), Vector3.One);
        Box("last", new Vector3(0, 0, 6), Vector3.One);
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        Objects.DestroyImmediate(destroyed.SceneObject);

        Assert.True(Physics.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Equal("last", hit.SceneObject.Name);
        // RaycastAll is asked as well, with all layers, because a leftover collider anywhere along
        // the ray would show up in its list.
        Assert.Equal(["last"], Physics.Physics.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), 100f, Layers.Everything).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void A_scaled_child_collider_follows_its_parent()
    {
        var parent = new SceneObject("plot");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Box("shed", Vector3.Zero, Vector3.One);
        // Keeping the local position at zero moves the box to the parent's x 10, and the scale of
        // 2 makes the unit box 2 deep. Its face is then at z -1, 9 away from the ray's start at z
        // -10.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Assert.True(Physics.Physics.Raycast(new Ray(new Vector3(10, 0, -10), Vector3.UnitZ), out var hit));
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// Records the calls with the name of the object that was hit, which may be a child of the
    /// object carrying this component.
    /// </summary>
    private sealed class Counter : Component, IScenePointerHandler
    {
        public List<string> Calls { get; } = [];

        public void OnScenePress(ScenePointer pointer) => Calls.Add("press " + pointer.Hit.SceneObject.Name);

        public void OnSceneTap(ScenePointer pointer) => Calls.Add("tap " + pointer.Hit.SceneObject.Name);
    }

    // A camera looking along +z at a box straight ahead, so the window's centre is on the box.
    private (Counter Handler, Vector2 Centre) SceneWithBox()
    {
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.SceneObject.AddComponent<ScenePicker>();
        var root = new SceneObject("building");
        var handler = root.AddComponent<Counter>();
        // The collider sits on a child while the handler sits on the root, so calls arrive only if
        // the picker looks up through the parents of what it hit.
        var wall = Box("wall", Vector3.Zero, new Vector3(4, 4, 1));
        wall.Transform.SetParent(root.Transform);
        Box("far wall", new Vector3(50, 0, 0), new Vector3(4, 4, 1));
        return (handler, new Vector2(Host.WindowWidth / 2f, Host.WindowHeight / 2f));
    }

    [Fact]
    public void A_tap_reaches_the_handler_of_the_hit_objects_parent()
    {
        var (handler, centre) = SceneWithBox();
        Host.ScriptedInput.Tap(centre);
        Host.RunFrames(4);
        Assert.Equal(["press wall", "tap wall"], handler.Calls);
    }

    /// <summary>
    /// The number selects the input script in the test's switch.
    /// </summary>
    public static TheoryData<string, int> NotTaps => new()
    {
        { "dragged beyond the slop", 0 },
        { "released over nothing", 1 },
        { "begun over the interface", 2 },
    };

    [Theory]
    [MemberData(nameof(NotTaps))]
    public void Touches_that_are_no_taps_call_no_tap(string name, int kind)
    {
        _ = name;
        var (handler, centre) = SceneWithBox();
        switch (kind)
        {
            case 0:
                Host.ScriptedInput.Drag(centre, centre + new Vector2(40, 0));
                break;
            case 1:
                // The pointer leaves the wall, comes back to 3 pixels from where it went down and
                // is released away from the wall. Where it was in between must not turn the
                // release into a tap.
                Host.ScriptedInput.Then(i => { i.PointerPosition = centre; i.HoldButton(MouseButton.Left); })
                    .Then(i => i.PointerPosition = new Vector2(2, 2))
                    .Then(i => i.PointerPosition = centre + new Vector2(3, 0))
                    .Then(i => { i.PointerPosition = new Vector2(2, centre.Y); i.ReleaseButton(MouseButton.Left); });
                break;
            default:
                var canvas = UiFactory.Canvas("ui");
                var panel = UiFactory.Image(canvas, "panel", Color.White);
                // Anchors at opposite corners with no extra size stretch the panel over the whole
                // canvas, so the centre of the window is under it.
                panel.RectTransform.AnchorMin = Vector2.Zero;
                panel.RectTransform.AnchorMax = Vector2.One;
                panel.RectTransform.SizeDelta = Vector2.Zero;
                // Gives the new canvas a frame of its own before the tap begins.
                Host.RunFrames(1);
                Host.ScriptedInput.Tap(centre);
                break;
        }
        Host.RunFrames(12);
        // Only taps are ruled out: a press may rightly have been reported before the touch turned
        // out to be no tap.
        Assert.DoesNotContain(handler.Calls, c => c.StartsWith("tap", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ray_through_the_window_centre_runs_along_the_camera()
    {
        var (_, centre) = SceneWithBox();
        var picker = Camera.Main!.SceneObject.GetComponent<ScenePicker>()!;
        Host.RunFrames(1);
        var hit = picker.Pick(centre);
        Assert.Equal("wall", hit?.SceneObject.Name);
        // The wall is 1 deep around z 0, so its face is at z -0.5, 9.5 from the camera at z -10.
        Assert.Equal(9.5f, hit!.Value.Distance, 3);
        Assert.Null(picker.Pick(new Vector2(1, 1)));
    }
}
