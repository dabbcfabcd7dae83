/*
 * Checks how the car in use gets into a car slot and how another car takes its place. Two tests
 * make a bare slot with Slot and look at its car, tile, filters and lock; the other two go through
 * the factory panel and through the card view over the workshop. The world has to exist before a
 * slot is made, because the slot finds the player's cards through it.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The department slot that shows the player's car.</summary>
[Collection(BackendCollection.Name)]
public sealed class GarageSlotTests
{
    /// <summary>
    /// A price of 0 gives an open slot, a higher one a slot for sale. The filter and the tile must
    /// be in place before InitialiseSlot, which puts the car into the tile and its category into
    /// the filters.
    /// </summary>
    private static GarageSlotController Slot(int price)
    {
        var canvas = UiFactory.Canvas("Slot Bench", 30);
        var holder = UiFactory.Element(canvas, "Car Slot");
        var slot = holder.SceneObject.AddComponent<GarageSlotController>();
        slot.slotLevel = 1;
        slot.filterList.slotFilters.Add(new SlotFilter(InventoryItem.CAR, [Subcategory.DEFAULT]));
        slot.itemController = CardTiles.Tile(holder, "Car Tile", draggable: false);
        slot.InitialiseSlot(price);
        return slot;
    }

    [Theory]
    // tutorial state, state after
    [InlineData(TutorialState.DONE, TutorialState.DONE)]
    [InlineData(TutorialState.HQ_EQUIP_CAR, TutorialState.HQ_EQUIP_CAR_ANIM)]
    public void The_slot_shows_the_players_car_of_the_equipped_category_and_offers_itself_to_a_picked_car(TutorialState state, TutorialState after)
    {
        // Partner and Gt3 share category 2, while Gt4 belongs to another. In the HQ_EQUIP_CAR
        // state, showing the car also moves the tutorial on one state; in DONE it changes nothing.
        using var world = new GarageWorld(state: state, purchased: [Partner, Gt3], saved: [CardFixtures.Saved(Partner, 2, 10, used: true, slot: 1), Saved(Gt3, 2, 10), Saved(Gt4, 2, 20)]);
        var slot = Slot(0);

        Assert.Equal(Partner, slot.m_car?.id);
        Assert.Same(slot.m_car, slot.itemController!.item);
        // The filters take the equipped car's category: another GT3 car fits, a GT4 car does not.
        Assert.All(slot.filterList.slotFilters, f => Assert.Equal(2, f.GTcategory));
        Assert.Equal(after, (TutorialState)UserService.Instance.GetUserTutorialState());

        // The car that does not fit is offered first, while no fitting car has yet marked the tile
        // for placement.
        EventService.Instance!.TriggerEvent(new OnCardToPlaceSelected(world.Own(Gt4)!));
        Assert.False(slot.itemController.usedForPlacement);
        EventService.Instance.TriggerEvent(new OnCardToPlaceSelected(world.Own(Gt3)!));
        Assert.True(slot.itemController.usedForPlacement);
    }

    [Fact]
    public void A_slot_for_sale_shows_its_price_and_no_car_and_an_open_slot_without_a_car_waits_for_one()
    {
        // Gt4 is owned but not in use, so even the open slot has no car to show.
        using var world = new GarageWorld(purchased: [Gt4], saved: [Saved(Gt4, 2, 20)]);

        var forSale = Slot(1500);
        Assert.True(forSale.IsLocked);
        Assert.Null(forSale.m_car);
        Assert.Contains("1,500", forSale.itemController!.slotPrice!.Text, StringComparison.Ordinal);

        var open = Slot(0);
        Assert.Null(open.m_car);
        // The tile of an empty slot holds an item of type EMPTY, not null.
        Assert.Equal(InventoryItem.EMPTY, open.itemController!.item?.itemType);
    }

    [Fact]
    public void The_factory_shows_the_equipped_car_in_its_car_slot_and_a_car_switched_away_from_leaves_it()
    {
        const int other = 1007;
        using var world = new Tests.BuildingScreens.BuildingWorld([Tests.BuildingScreens.BuildingWorld.Saved(1014), CardFixtures.Saved(other, 2, 0, used: false, slot: 0)]);
        world.Enter(BuildingType.FACTORY);
        var factory = Assert.IsType<FactoryPanelController>(world.Panel);
        var slot = factory.m_carSlot!;
        Assert.Equal(1014, slot.m_car?.id);
        Assert.Equal(1014, slot.itemController!.item?.id);

        // The other car is equipped the garage's way (by its in-use mark); the old one keeps its slot number.
        world.Card(1014).SetUsed(false);
        world.Card(other).SetUsed(true);
        // The panel is closed and entered again so that the slot picks its car anew from the
        // changed marks.
        world.Screen.HideInfoPanel();
        world.Enter(BuildingType.FACTORY);
        Assert.Equal(other, factory.m_carSlot!.m_car?.id);
    }

    [Fact]
    public void Over_the_workshop_the_card_view_puts_an_owned_car_into_the_workshops_slot()
    {
        using var world = new GarageWorld(purchased: [Partner, Gt3], saved: [Saved(Partner, 2, 10, used: true), Saved(Gt3, 2, 10)]);
        world.OpenWorkshop();
        var view = Hq.Shell.UIService.Instance!.m_CardCanvas;

        view.SetItem(world.Own(Partner)!);
        Assert.False(view.equipCardButton!.SceneObject.ActiveSelf, "the car in use has nothing to equip");
        view.SetItem(world.Own(Gt3)!);
        Assert.True(view.equipCardButton.SceneObject.ActiveSelf);
        view.equipCardButton.OnClick.Invoke();

        Assert.False(view.IsOpen);
        // Equipping one car takes the in-use mark from the other, so exactly one of the two keeps
        // it.
        Assert.Equal((true, false), (world.Own(Gt3)!.isUsed, world.Own(Partner)!.isUsed));
    }
}
