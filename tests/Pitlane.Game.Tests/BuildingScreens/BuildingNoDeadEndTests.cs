/*
 * Plays through the building screens with scripted taps and drags and checks that each state
 * reached can be left again. The first test is one chain on a single BuildingWorld: factory,
 * inventory drag, card view, swap, cancel, stepping, close; each step starts from what the
 * previous one left, so their order matters. The second test steps from building to building and
 * records where each step lands.
 */
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.BuildingScreens;

[Collection(BackendCollection.Name)]
public sealed class BuildingNoDeadEndTests
{
    [Fact]
    public void A_player_enters_the_factory_drags_a_card_swaps_cancels_steps_on_and_closes_back_to_the_plaza()
    {
        using var world = new BuildingWorld(
            [BuildingWorld.Saved(1014), BuildingWorld.Saved(5502, slot: 1), BuildingWorld.Saved(5305), BuildingWorld.Saved(5306), BuildingWorld.Saved(4010, slot: 1)]);
        Hq.Shell.BottomPanelController.Instance!.OnFacilitiesClicked();
        world.Facilities.TapBuilding(BuildingType.FACTORY);
        world.Run(30);
        var screen = world.Screen;
        Assert.True(screen.IsShown);
        Assert.Equal(BuildingType.FACTORY, screen.lastOpenedBuilding);

        // The inventory's suspension dragged up onto the chassis department's empty slot 2.
        world.TapButton(screen.inventoryButton!);
        var suspension = screen.Inventory!.sections.SelectMany(s => s.itemsInSection).First(t => t.item!.id == 5305);
        // Reachable scrolls the panel, so it runs before the drag reads the card's own centre;
        // both points then belong to the same layout.
        var target = world.Reachable(world.Slot(2).itemController!.frame!);
        world.Drag(suspension.frame!.RectTransform.ScreenRect.Center, target);
        Assert.Equal(5305, world.Slot(2).SlotItem!.id);

        // Swap mode from the slot's card view: the centred steering goes in.
        screen.Inventory.CloseInventory();
        var swapper = screen.Inventory.Swapper!;
        world.Tap(world.Slot(2).itemController!.frame!);
        Assert.True(Hq.Shell.UIService.Instance!.m_CardCanvas.IsOpen);
        Hq.Shell.UIService.Instance.m_CardCanvas.Equip();
        world.Run(5);
        Assert.True(swapper.IsShown);
        // 5306 was saved without a slot, so it is free to be offered; one tap on it both equips it
        // and closes the swapper.
        world.Tap(swapper.HighlightedInventoryCard!.frame!);
        Assert.False(swapper.IsShown);
        Assert.Equal(5306, world.Slot(2).SlotItem!.id);

        // Swap mode again, left with its cancel button.
        swapper.OpenFromSlot(world.Department(BuildingType.CHASSIS), 1);
        world.Run(3);
        world.TapButton(swapper.cancelButton!);
        Assert.False(swapper.IsShown);
        Assert.Equal(5306, world.Slot(2).SlotItem!.id);

        world.TapButton(screen.NextButton!);
        Assert.Equal(BuildingType.DRIVER, screen.lastOpenedBuilding);
        Assert.True(world.Panel is DriverPanelController);
        world.TapButton(screen.PreviousButton!);
        Assert.Equal(BuildingType.FACTORY, screen.lastOpenedBuilding);

        world.TapButton(screen.CancelButton!);
        world.Run(60);
        Assert.False(screen.IsShown);
        var plaza = TouchCamera.Instance!.FacilitiesPose().Position;
        Assert.True(System.Numerics.Vector3.Distance(Engine.Rendering.Camera.Main!.Transform.Position, plaza) < 0.5f);
    }

    [Fact]
    public void A_team_once_given_the_human_resources_building_steps_only_through_the_buildings_of_the_plaza()
    {
        // Copied, because DefaultLevels is shared by the worlds that pass no levels of their own.
        var levels = new Dictionary<BuildingType, int>(BuildingWorld.DefaultLevels) { [BuildingType.HUMAN_RESOURCES] = 1, [BuildingType.RECRUITMENT] = 1 };
        using var world = new BuildingWorld([BuildingWorld.Saved(1014)], levels);
        world.Enter(BuildingType.MARKETING);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            world.TapButton(world.Screen.NextButton!);
            // A step onto a building that shows no panel adds a suffix, so the one comparison
            // below checks the order and the panels together.
            seen.Add(world.Screen.lastOpenedBuilding + (world.Screen.CurrentPanelController is null ? " without a panel" : string.Empty));
        }

        // Four steps from MARKETING cover the wrap to FACTORY twice, and a stop at HUMAN_RESOURCES
        // would shift the list.
        Assert.Equal(["FACTORY", "DRIVER", "MARKETING", "FACTORY"], seen);
    }
}
