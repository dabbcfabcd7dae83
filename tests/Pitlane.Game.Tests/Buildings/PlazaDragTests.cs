using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

/// <summary>A finger dragging the plaza: the camera follows within the plaza's box, never while a building is open, and taps still enter.</summary>
[Collection(BackendCollection.Name)]
public sealed class PlazaDragTests
{
    // The facilities tab's glide, ended: the view over the whole plaza.
    private static Vector3 OverThePlaza(FacilitiesWorld world)
    {
        var pose = TouchCamera.Instance!.FacilitiesPose();
        Camera.Main!.SceneObject.GetComponent<HeadquartersViewCamera>()!.GlideTo(pose);
        world.Host.RunFrames(60);
        // The view takes no gesture during its start animation.
        for (var i = 0; i < 600 && !TouchCamera.Instance.isInteractive; i++)
        {
            world.Host.RunFrames(1);
        }
        Assert.True(TouchCamera.Instance.isInteractive);
        return Camera.Main.Transform.Position;
    }

    private static void Drag(FacilitiesWorld world, Vector2 from, Vector2 to, int frames)
    {
        world.Host.ScriptedInput.Drag(from, to, frames);
        world.Host.RunFrames(frames + 4);
    }

    // A finger on the plaza when a screen comes over it (a building's screen opening under the tap)
    // is let go there; the press that puts the screen away (the pack opening's tap) is still down
    // when the plaza is back, and must not pan it from where the first finger was.
    [Fact]
    public void A_press_that_comes_down_while_a_screen_covers_the_plaza_does_not_pan_it_from_an_earlier_finger()
    {
        using var world = new FacilitiesWorld(levels: FacilitiesViewTests.Plaza());
        var start = OverThePlaza(world);
        var input = world.Host.ScriptedInput;
        var shell = Hq.Shell.UIService.Instance!;

        input.PointerPosition = new Vector2(40f, 820f);
        input.HoldButton(Engine.MouseButton.Left);
        world.Host.RunFrames(2);
        shell.canDrag = false;
        world.Host.RunFrames(2);
        input.ReleaseButton(Engine.MouseButton.Left);
        world.Host.RunFrames(2);

        // The press that takes the covering screen away comes down while the plaza still rests.
        input.PointerPosition = new Vector2(520f, 380f);
        input.HoldButton(Engine.MouseButton.Left);
        world.Host.RunFrames(1);
        shell.canDrag = true;
        world.Host.RunFrames(4);
        input.ReleaseButton(Engine.MouseButton.Left);
        world.Host.RunFrames(30);

        Assert.False(BuildingUIController.Instance is { IsShown: true }, "the presses fell on a building");
        Assert.True(Vector3.Distance(start, Camera.Main!.Transform.Position) < 0.1f, "the plaza moved from " + start + " to " + Camera.Main.Transform.Position);
    }

    [Fact]
    public void A_drag_pans_the_plaza_and_a_long_one_stops_at_its_edge()
    {
        using var world = new FacilitiesWorld(levels: FacilitiesViewTests.Plaza());
        var start = OverThePlaza(world);
        var (min, max) = TouchCamera.PlazaBox(start, start.Y);
        Assert.True(start.X > min.X && start.X < max.X && start.Z > min.Z && start.Z < max.Z && start.Y > min.Y && start.Y <= max.Y, "framing outside its box");

        // A finger moving left carries the plaza with it: the camera goes right.
        Drag(world, new Vector2(400f, 600f), new Vector2(250f, 600f), 10);
        var panned = Camera.Main!.Transform.Position;
        Assert.True(panned.X > start.X + 1f, "x " + start.X + " -> " + panned.X);
        Assert.Equal(start.Y, panned.Y, 2);

        // A finger moving up carries the ground up: the camera backs away along the plaza.
        Drag(world, new Vector2(280f, 700f), new Vector2(280f, 500f), 10);
        Assert.True(Camera.Main.Transform.Position.Z < panned.Z - 1f, "z " + panned.Z + " -> " + Camera.Main.Transform.Position.Z);

        // Far past the edge, again and again: the camera settles inside the box.
        for (var i = 0; i < 6; i++)
        {
            Drag(world, new Vector2(540f, 300f), new Vector2(20f, 1000f), 12);
        }
        world.Host.RunFrames(30);
        var end = Camera.Main.Transform.Position;
        (min, max) = TouchCamera.PlazaBox(start, end.Y);
        Assert.InRange(end.X, min.X - 0.5f, max.X + 0.5f);
        Assert.InRange(end.Z, min.Z - 0.5f, max.Z + 0.5f);
    }

    [Fact]
    public void A_drag_begun_on_a_building_does_not_enter_it_and_a_tap_still_does()
    {
        using var world = new FacilitiesWorld(levels: FacilitiesViewTests.Plaza());
        OverThePlaza(world);
        var on = world.ScreenPointOf(BuildingType.MARKETING);
        Drag(world, on, on + new Vector2(0f, 160f), 8);
        Assert.False(BuildingUIController.Instance!.IsShown);

        world.Host.ScriptedInput.Tap(world.ScreenPointOf(BuildingType.MARKETING));
        world.Host.RunFrames(4);
        Assert.True(BuildingUIController.Instance.IsShown);
    }

    [Fact]
    public void The_plaza_does_not_move_under_an_open_building_and_moves_again_once_it_is_closed()
    {
        using var world = new FacilitiesWorld(levels: FacilitiesViewTests.Plaza());
        OverThePlaza(world);
        world.Host.ScriptedInput.Tap(world.ScreenPointOf(BuildingType.MARKETING));
        world.Host.RunFrames(70);
        Assert.True(BuildingUIController.Instance!.IsShown);
        var inside = Camera.Main!.Transform.Position;

        // A drag, and the wheel turned to scroll the panel: the camera stays on the building.
        Drag(world, new Vector2(150f, 200f), new Vector2(450f, 260f), 10);
        world.Host.ScriptedInput.PointerPosition = new Vector2(280f, 600f);
        world.Host.ScriptedInput.Then(i => i.Scroll(-2f)).Then(_ => { });
        world.Host.RunFrames(4);
        Assert.True(Vector3.Distance(inside, Camera.Main.Transform.Position) < 1e-3f);

        BuildingUIController.Instance.HideInfoPanel();
        world.Host.RunFrames(60);
        var back = Camera.Main.Transform.Position;
        Drag(world, new Vector2(400f, 600f), new Vector2(250f, 600f), 10);
        Assert.True(Vector3.Distance(back, Camera.Main.Transform.Position) > 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wheel_zooms_the_plaza_only_over_the_ground(bool overTabBar)
    {
        using var world = new FacilitiesWorld(levels: FacilitiesViewTests.Plaza());
        var start = OverThePlaza(world);
        var bar = Hq.Shell.BottomPanelController.Instance!.FacilitiesButton!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.Center;
        world.Host.ScriptedInput.PointerPosition = overTabBar ? bar : new Vector2(280f, 500f);
        world.Host.RunFrames(2);
        world.Host.ScriptedInput.Then(i => i.Scroll(2f)).Then(_ => { });
        world.Host.RunFrames(4);
        Assert.Equal(!overTabBar, Vector3.Distance(start, Camera.Main!.Transform.Position) > 1f);
    }
}
