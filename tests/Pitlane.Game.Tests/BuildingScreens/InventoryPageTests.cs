/*
 * Walks the inventory page through one visit in a running game world: opening it from the bottom
 * bar, switching between owned, all and missing cards, and leaving for a building. The steps build
 * on each other, since each filter tap changes the tiles that the next count reads. The expected
 * number of missing drivers comes from DatabaseService, so the test follows the card data.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.BuildingScreens;

[Collection(BackendCollection.Name)]
public sealed class InventoryPageTests
{
    [Fact]
    public void The_inventory_page_opens_on_owned_cards_filters_all_and_missing_and_leads_to_a_building_once()
    {
        // Three of these cards are of type DRIVER: 4010, 4011 and the coach 2001. That is the 3
        // counted below; 4010 alone has a slot, so it must come first.
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(4010, slot: 1), BuildingWorld.Saved(4011), BuildingWorld.Saved(2001)]);
        BottomPanelController.Instance!.OnInventoryClicked();
        world.Run(5);
        var page = Objects.FindFirst<InventoryPanelController>()!;
        Assert.True(page.SceneObject.ActiveInHierarchy);
        Assert.Equal(InventoryPanelController.Filter.Owned, page.ActiveFilter);
        // Behind the cards: the headquarters view captured when the page opened, dimmed.
        Assert.True(page.bg!.SceneObject.ActiveSelf && page.bg.Texture is Engine.Art.RgbaImage { Width: > 0 });
        Assert.True(page.dim!.SceneObject.ActiveInHierarchy);
        var drivers = page.panelControllers.First(p => p.ItemType == InventoryItem.DRIVER);
        // In use first: the seated driver leads.
        Assert.Equal(4010, drivers.items[0].id);
        Assert.Equal(3, drivers.ShownTiles.Count());
        var missing = DatabaseService.Instance.GetUnobtainedItemsByType(InventoryItem.DRIVER).Count;
        Assert.Equal(missing, drivers.unobtainedItems.Count);

        world.TapButton(page.allButton!);
        Assert.Equal(3 + missing, drivers.ShownTiles.Count());
        world.TapButton(page.missingButton!);
        Assert.Equal(missing, drivers.ShownTiles.Count());
        Assert.Contains(drivers.ShownTiles, t => t.progressText!.Text == "Not owned");
        // Research was never built: no way there.
        Assert.False(page.panelControllers.First(p => p.ItemType == InventoryItem.RESEARCH).goToBuilding!.SceneObject.ActiveSelf);

        // A new headquarters load opens on the owned cards again.
        world.TapButton(page.allButton!);
        // The filter is put on all cards just before, so the return to Owned can come from nothing
        // but this event.
        EventService.Instance!.TriggerEvent(new InitiateInventoryPanel());
        Assert.Equal(InventoryPanelController.Filter.Owned, page.ActiveFilter);

        var opened = 0;
        // The added listener counts presses, so one tap that fires the button twice shows up as 2.
        drivers.goToBuilding!.OnClick.AddListener(() => opened++);
        // Scrolling to the end comes before the tap, because the tap goes to a screen position and
        // reads where the button lies at that moment.
        page.MoveToPosition(1f);
        world.Run(3);
        world.Host.ScriptedInput.Tap(((Engine.Ui.Graphic)drivers.goToBuilding.TargetGraphic!).RectTransform.ScreenRect.Center);
        world.Run(20);
        Assert.Equal(1, opened);
        Assert.True(world.Screen.IsShown);
        Assert.Equal(BuildingType.DRIVER, world.Screen.lastOpenedBuilding);
    }
}
