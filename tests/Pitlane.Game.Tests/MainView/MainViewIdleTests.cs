/*
 * Drives a headless main view through its idle camera and through the challenges screen, and
 * checks which cameras are active at each point. Each test builds its own MainViewWorld, advances
 * the host's clock by seconds or frames, and then reads the scene objects' active flags. A tap or
 * a popup shows its effect only after the frames that are run behind it.
 */
using System.Numerics;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.MainView;

/// <summary>The main view's idle camera as the scene places it: when it takes over, what gives the view back.</summary>
[Collection(BackendCollection.Name)]
public sealed class MainViewIdleTests
{
    private static MainViewWorld World() => new([Partner, Gt4], new() { [Partner] = 101401, [Gt4] = 100701 });

    [Fact]
    public void After_five_idle_seconds_the_idle_camera_flies_round_the_cars_and_a_tap_gives_the_view_back()
    {
        using var world = World();
        var rig = world.Display.idleCamera!;
        var main = world.Shell.Camera.SceneObject;
        // 4.5 s plus the three frames the world runs while it is built stays under the five-second
        // threshold; the second more below passes it.
        world.Host.RunSeconds(4.5f);
        Assert.False(rig.idleCamera!.ActiveSelf);

        world.Host.RunSeconds(1f);
        Assert.True(rig.idleCamera.ActiveSelf);
        Assert.False(main.ActiveSelf);
        Assert.False(world.Display.custoButton!.IsShown);
        var first = rig.idleCamera.Transform.Position;
        world.Host.RunSeconds(2f);
        Assert.NotEqual(first, rig.idleCamera.Transform.Position);

        world.Host.ScriptedInput.Tap(new Vector2(100f, 700f));
        world.Host.RunFrames(3);
        Assert.False(rig.idleCamera.ActiveSelf);
        Assert.True(main.ActiveSelf);
        Assert.True(world.Display.custoButton.IsShown);
    }

    /// <summary>
    /// Six seconds is past the idle delay, so the camera can stay off only because of the open
    /// screen or the running presentation. The main camera must still be the active one.
    /// </summary>
    [Theory]
    [InlineData("customization")]
    [InlineData("presentation")]
    public void The_idle_camera_waits_while_the_customization_screen_or_a_presentation_is_shown(string what)
    {
        using var world = World();
        if (what == "customization")
        {
            world.Screen.OpenCustomization();
        }
        else
        {
            world.Display.StartNewPurchaseModeAnim();
        }

        world.Host.RunSeconds(6f);
        Assert.False(world.Display.idleCamera!.idleCamera!.ActiveSelf);
        Assert.True(world.Shell.Camera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_challenges_screen_switches_the_headquarters_views_off_behind_it_and_back_as_they_were()
    {
        using var world = World();
        var main = Engine.Rendering.Camera.Main!;
        var manager = Game.Progression.Tracks.ProgressionManager.Instance!;
        Assert.Same(main.SceneObject, manager.welcomeCamera);
        // The enabled cameras are noted before the popup opens and compared as a list at the end,
        // so a view that was off before must stay off, and the order counts too.
        var shown = new List<Engine.Rendering.Camera>();
        Engine.Rendering.Camera.GetAllEnabled(shown);
        Assert.NotEmpty(shown);

        var popups = Hq.Shell.PopupController.Ensure();
        Game.Progression.Screens.ProgressionButtons.RegisterScreens();
        popups.OpenPanel(Game.Progression.Screens.QuestsPopup.TemplateName, false, true, true);
        world.Host.RunFrames(2);
        var enabled = new List<Engine.Rendering.Camera>();
        Engine.Rendering.Camera.GetAllEnabled(enabled);
        Assert.Empty(enabled);
        Assert.False(main.SceneObject.ActiveSelf);

        popups.ClosePopup();
        world.Host.RunFrames(2);
        Assert.True(main.SceneObject.ActiveSelf);
        enabled.Clear();
        Engine.Rendering.Camera.GetAllEnabled(enabled);
        Assert.Equal(shown, enabled);
    }
}
