/*
 * Exercises the inventory queries and slot moves of the user service, reached through
 * _world.Users. Each test gets its own world, since xUnit creates a new instance per test, and
 * fills the inventory with Own before querying. The tests that move or look up slotted cards also
 * listen on the world's events, because callers learn of a move through OnCardPlacementDone.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Player;

[Collection(BackendCollection.Name)]
public sealed class InventoryQueryTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    /// <summary>
    /// The field initialiser runs before this body, so the catalogue is loaded by the time the user
    /// is added.
    /// </summary>
    public InventoryQueryTests() => _world.WithUser();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// By default a card is free: slot 0 and not used. A gTcategory of -1 stands for a card that
    /// fits any class.
    /// </summary>
    private static Item Card(int id, InventoryItem type, Subcategory subcategory = Subcategory.DEFAULT, int slot = 0, bool used = false, int gt = -1) =>
        new() { id = id, itemType = type, subcategory = subcategory, slot = slot, isUsed = used, gTcategory = gt };

    /// <summary>
    /// Replaces the whole inventory with a new list, but the card objects are shared, so tests can
    /// see slot changes on their own references.
    /// </summary>
    private void Own(params Item[] cards) => _world.Users.Inventory = cards.ToList();

    [Fact]
    public void Equipped_cards_of_a_type_come_in_slot_order_and_are_counted_from_one()
    {
        var second = Card(1, InventoryItem.DRIVER, Subcategory.DRIVER, slot: 2, used: true);
        var first = Card(2, InventoryItem.DRIVER, Subcategory.DRIVER, slot: 1, used: true);
        var coach = Card(3, InventoryItem.DRIVER, Subcategory.SPORT_COACH, slot: 3, used: true);
        // The cards go in out of slot order, with an unused one between them, so neither the
        // sorting nor the filtering can pass by luck.
        Own(second, Card(4, InventoryItem.DRIVER, Subcategory.DRIVER), first, coach);
        var users = _world.Users;

        Assert.Equal([first, second, coach], users.GetEquipedItemsByType(InventoryItem.DRIVER, Subcategory.DEFAULT, false));
        // With the last argument true, the subcategory is excluded instead of being ignored or
        // selected: asking with DRIVER leaves only the coach.
        Assert.Equal([coach], users.GetEquipedItemsByType(InventoryItem.DRIVER, Subcategory.DRIVER, true));
        Assert.Same(second, users.GetEquipedItemByNumber(2, InventoryItem.DRIVER, Subcategory.DRIVER));
        // Numbers start at 1, so 0 finds nothing. Neither does 3, because the coach in slot 3 has
        // another subcategory and only two equipped drivers match.
        Assert.Null(users.GetEquipedItemByNumber(0, InventoryItem.DRIVER, Subcategory.DRIVER));
        Assert.Null(users.GetEquipedItemByNumber(3, InventoryItem.DRIVER, Subcategory.DRIVER));
        Assert.Equal(3, users.Drivers.Count);
    }

    [Fact]
    public void A_filter_of_default_lists_a_default_card_once_for_the_category_and_once_for_the_subcategory()
    {
        var engine = Card(1, InventoryItem.ENGINE, slot: 3, used: true);
        Own(engine, Card(2, InventoryItem.AERO));
        var filters = new FilterList { slotFilters = [new SlotFilter(InventoryItem.ENGINE, [Subcategory.DEFAULT])] };

        // One owned card gives two entries, so the length of this result is not a number of cards.
        // The flag makes no difference here.
        Assert.Equal([engine, engine], _world.Users.GetItemsWithSlotFilters(filters, false));
        Assert.Equal([engine, engine], _world.Users.GetItemsWithSlotFilters(filters, true));
    }

    [Fact]
    public void A_card_in_a_slot_is_found_when_it_fits_and_reported_but_left_in_place_when_it_does_not()
    {
        var exhaust = Card(1, InventoryItem.ENGINE, Subcategory.EXHAUST, slot: 3, used: true);
        Own(exhaust);
        // An empty subcategory list accepts each subcategory of the type, so the exhaust fits; the
        // next filter names only GEARBOX and rejects it.
        var open = new FilterList { slotFilters = [new SlotFilter(InventoryItem.ENGINE, [])] };
        var gearboxOnly = new FilterList { slotFilters = [new SlotFilter(InventoryItem.ENGINE, [Subcategory.GEARBOX])] };
        var placements = 0;
        _world.Events.AddListener<OnCardPlacementDone>(_ => placements++);

        Assert.Same(exhaust, _world.Users.GetItemWithSlotFilters(open, 3));
        Assert.Null(_world.Users.GetItemWithSlotFilters(gearboxOnly, 3));

        // A misfit is answered with null and a log entry only: the card keeps its slot and used
        // flag, and no placement event is raised.
        Assert.Equal((3, true, 0), (exhaust.slot, exhaust.isUsed, placements));
        Assert.True(_world.Log.Has("Card 1 in slot 3 does not fit the slot's filter"));
    }

    [Fact]
    public void Unused_cards_for_a_filter_must_be_free_and_of_its_class_or_any_class()
    {
        var anyClass = Card(1, InventoryItem.AERO, Subcategory.REAR_WING);
        var ownClass = Card(2, InventoryItem.AERO, Subcategory.REAR_WING, gt: 2);
        Own(anyClass, ownClass, Card(3, InventoryItem.AERO, Subcategory.REAR_WING, gt: 1),
            Card(4, InventoryItem.AERO, Subcategory.REAR_WING, used: true, slot: 2));
        // The filter asks for class 2. Card 1 passes with -1 and card 2 with 2; card 3 fails with
        // class 1, and card 4 is already used.
        var filters = new FilterList { slotFilters = [new SlotFilter(InventoryItem.AERO, [Subcategory.REAR_WING], 2)] };

        Assert.Equal([anyClass, ownClass], _world.Users.GetUnusedItemsWithSlotFilters(filters));
    }

    [Fact]
    public void A_car_inventory_gathers_slotted_parts_by_kind()
    {
        var engine = Card(1, InventoryItem.ENGINE, slot: 4);
        var aero = Card(2, InventoryItem.AERO, slot: 1);
        var chassis = Card(3, InventoryItem.CHASSIS, slot: 2);
        var brakes = Card(4, InventoryItem.BRAKES, slot: 5);
        Own(engine, chassis, Card(5, InventoryItem.ENGINE), aero, brakes);

        // Having a slot is enough here: none of the cards is marked as used, and only the engine
        // in slot 0 is left out.
        var inventory = _world.Users.GetCarInventory(null);

        // The order goes by kind, not by slot: the slots read 1, 5, 4, 2.
        Assert.Equal([aero, brakes, engine, chassis], inventory.carParts);
        Assert.Same(inventory, _world.Users.CarInventory);
    }

    [Fact]
    public void Swapping_into_an_empty_slot_raises_one_placement_and_saves_the_cards()
    {
        var driver = Card(CardFixtures.DriverA, InventoryItem.DRIVER, Subcategory.DRIVER);
        Own(driver);
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.DriverA));
        // Restoring puts newly read cards in the inventory, so the reference made above is no
        // longer the owned card and has to be fetched again before the swap.
        driver = _world.Users.Inventory![0];
        var placements = new List<(int, bool)>();
        _world.Events.AddListener<OnCardPlacementDone>(e => placements.Add((e.PlacementSlot, e.IsRemoved)));

        // A null old card means that the target slot is empty, so there is one card to move, one
        // event and one save.
        _world.Users.SwapItemFromSlot(null, driver, 2);

        Assert.Equal([(2, false)], placements);
        Assert.Equal((2, true), (driver.slot, driver.isUsed));
        Assert.Equal(1, _world.Server.Count("SavePlayerInventory"));
        Assert.Contains("card_equipped", _world.Analytics.Events);
    }

    [Fact]
    public void Swapping_moves_the_old_card_to_the_new_cards_former_slot()
    {
        var old = Card(1, InventoryItem.ENGINE, slot: 3, used: true);
        var replacement = Card(2, InventoryItem.ENGINE, slot: 0);
        Own(old, replacement);
        var placements = new List<(int, int, bool)>();
        _world.Events.AddListener<OnCardPlacementDone>(e => placements.Add((e.Item.id, e.PlacementSlot, e.IsRemoved)));

        _world.Users.SwapItemFromSlot(old, replacement, 3);

        // The replacement came from slot 0, which means no slot, so the old card ends up there and
        // is no longer used.
        Assert.Equal((0, false), (old.slot, old.isUsed));
        // Two cards changed, but only the incoming one is announced.
        Assert.Equal([(2, 3, false)], placements);

        _world.Users.RemoveItemFromSlot(replacement);
        Assert.Equal((0, false), (replacement.slot, replacement.isUsed));
        // The removal event carries slot 0, the card's slot after removal, and not the 3 it has
        // just left.
        Assert.Equal((2, 0, true), placements[^1]);
    }

    /// <summary>
    /// The thousands give the type and the last two digits the building. 10102 is the telling case:
    /// type 10 and building 2, where the last three digits would give 102.
    /// </summary>
    [Theory]
    [InlineData(4011, 4, 11)]
    [InlineData(1014, 1, 14)]
    [InlineData(10102, 10, 2)]
    public void Ids_encode_the_item_type_and_the_building(int id, int itemType, int building)
    {
        Assert.Equal(itemType, UserService.ItemTypeFromId(id));
        Assert.Equal((BuildingType)building, UserService.GetBuildingType(new Item { id = id }));
    }

    [Fact]
    public void Owned_buildings_are_those_of_level_one_or_more()
    {
        _world.Users.BuildingLevels = new Dictionary<BuildingType, int> { [BuildingType.FACTORY] = 2, [BuildingType.DRIVER] = 0, [BuildingType.MARKETING] = 1 };

        Assert.Equal([BuildingType.FACTORY, BuildingType.MARKETING], _world.Users.GetOwnedBuildings());
        // A building at level 0 and one missing from the dictionary both count as not owned; the
        // missing one must not throw.
        Assert.False(_world.Users.BuildingExists(BuildingType.DRIVER));
        Assert.False(_world.Users.BuildingExists(BuildingType.STAFF));
    }

    [Fact]
    public void Queries_before_any_inventory_answer_empty_and_owning_creates_the_list()
    {
        _world.Users.Inventory = null;

        Assert.Empty(_world.Users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false));
        // The order of these checks matters: the query leaves the inventory null, whereas HasItem
        // creates the list as a side effect.
        Assert.Null(_world.Users.Inventory);
        Assert.False(_world.Users.HasItem(1));
        Assert.NotNull(_world.Users.Inventory);
    }
}
