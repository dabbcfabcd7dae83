/*
 * Plays one visit to the facilities from start to end: a DRIVER building is created, the rest of
 * its wait is bought off with hard currency, the crew's bubble is tapped, and the building screen
 * this opens is closed. Each step needs the state left by the one before, and the frames run in
 * between let panels and the camera's glide settle.
 */
using Pitlane.Engine.Ui;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

[Collection(BackendCollection.Name)]
public sealed class NoDeadEndTests
{
    [Fact]
    public void Fast_tracking_the_drivers_site_then_following_the_crew_and_closing_leads_back_to_the_plaza()
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.FACTORY] = 1, [BuildingType.CHASSIS] = 1 });
        world.Users.User!.SetCurrency(EconomyService.Hard, 500);
        BottomPanelController.Instance!.OnFacilitiesClicked();
        world.Creation.CreateBuilding(BuildingType.DRIVER);
        world.Host.RunFrames(2);

        world.TapBuilding(BuildingType.DRIVER);
        world.Host.RunFrames(20);
        var credits = FastTrackingPanelController.Current!.creditsButton!;
        // The tap goes to the screen centre of the button's graphic rather than to its handler, so
        // a covered or misplaced button fails the test.
        world.Host.ScriptedInput.Tap(((Graphic)credits.TargetGraphic!).RectTransform.ScreenRect.Center);
        world.Host.RunFrames(4);
        Assert.False(world.PopupShown(FastTrackingPanelController.TemplateName));

        world.Advance(TimeSpan.FromSeconds(2), 150);
        Assert.Equal(1, world.Level(BuildingType.DRIVER));
        var bubble = world.Messages.messageContainer!;
        Assert.True(bubble.IsShown);
        world.Host.ScriptedInput.Tap(((Graphic)bubble.m_button!.TargetGraphic!).RectTransform.ScreenRect.Center);
        world.Host.RunFrames(4);
        var screen = BuildingUIController.Instance!;
        Assert.True(screen.IsShown);
        Assert.Equal(BuildingType.DRIVER, screen.lastOpenedBuilding);

        world.Host.ScriptedInput.Tap(((Graphic)screen.CancelButton!.TargetGraphic!).RectTransform.ScreenRect.Center);
        world.Host.RunFrames(60);
        Assert.False(screen.IsShown);
        var plaza = TouchCamera.Instance!.FacilitiesPose().Position;
        // The target pose is asked of TouchCamera, so the check follows a change of framing; half
        // a unit is left for the glide's end.
        Assert.True(System.Numerics.Vector3.Distance(Engine.Rendering.Camera.Main!.Transform.Position, plaza) < 0.5f);
        Assert.False(world.Messages.waitExitBuilding);
    }
}
