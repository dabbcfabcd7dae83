using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Buildings;
using Pitlane.Game.Tutorial;

namespace Pitlane.Game.Tests.Tutorial;

/// <summary>What a headquarters prompt at a billboard leaves clear of the building under it.</summary>
[Collection(BackendCollection.Name)]
public sealed class BillboardKeepClearTests
{
    [Theory]
    // the window: portrait as shipped, and landscape, where the plaza is seen from higher up
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_building_a_billboard_names_is_kept_clear_up_to_the_billboard_over_its_roof(int width, int height)
    {
        using var world = new FacilitiesWorld();
        world.Host.WindowWidth = width;
        world.Host.WindowHeight = height;
        BottomPanelController.Instance!.OnFacilitiesClicked();
        world.Host.RunFrames(60);
        var pose = TouchCamera.Instance!.FacilitiesPose();
        Camera.Main!.Transform.Position = pose.Position;
        Camera.Main.Transform.LookAt(pose.Target);
        world.Host.RunFrames(3);
        var billboard = world.Manager.m_billboards!.Find(BuildingType.FACTORY)!;
        var icon = billboard.HighlightTarget!.ScreenRect;
        var space = world.Host.Runtime.ScreenSpace;
        var foot = Camera.Main.WorldToScreenPoint(billboard.building!.Position, space);

        var building = TutorialDirector.BuildingScreenRect(billboard)!.Value;

        // The walls drawn between the foot and the billboard, just short of the icon.
        var edge = icon.Center.Y > foot.Y ? icon.Y : icon.YMax;
        var under = new Vector2(foot.X, foot.Y + ((edge - foot.Y) * 0.9f));
        Assert.True(building.Contains(under), width + " x " + height + ": the walls at " + under + " under the icon " + icon + " are outside " + building);
        Assert.False(building.Overlaps(icon), width + " x " + height + ": the building " + building + " takes in the icon " + icon);
    }
}
