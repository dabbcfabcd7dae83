/*
 * Answers questions about the player's cards and buildings from memory, and moves cards between
 * slots. The card queries treat a missing inventory as an empty one, and the lists they build hold
 * the inventory's own Item objects, so changing a returned card changes the inventory. The
 * slot-filter lists share CollectBySlotFilters, while questions about cards not yet obtained go to
 * DatabaseService. SwapItemFromSlot asks for an inventory save itself; RemoveItemFromSlot changes
 * the card and raises the event only.
 */
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Player;

public sealed partial class UserService
{
    public int AllItemCount() => m_Inventory?.Count ?? 0;

    /// <summary>
    /// With excludeSubCat false only the given subcategory is kept; with true that one is left out
    /// and the others stay. DEFAULT is compared like any other value here, unlike in
    /// GetEquipedItemsByType.
    /// </summary>
    public List<Item> GetItems(InventoryItem type, Subcategory subcategory, bool excludeSubCat) =>
        Cards().Where(c => c.itemType == type && (c.subcategory == subcategory) != excludeSubCat).ToList();

    public List<Item> Drivers => GetItems(InventoryItem.DRIVER, Subcategory.DRIVER, false);

    public List<Item> GetUnusedItems(InventoryItem type) =>
        Cards().Where(c => c.itemType == type && c.subcategory != Subcategory.DEFAULT && !c.isUsed).ToList();

    public List<Item> GetItemsInInventoryGroup(InventoryGroup group, bool onlyHuman) =>
        Cards().Where(c => ItemToBuildingMapper.ItemToInventoryMapped(c) == group && (!onlyHuman || c.IsHuman)).ToList();

    public List<Item> GetEquippedItems() => Cards().Where(c => c.isUsed).ToList();

    /// <summary>
    /// Takes the first equipped car in inventory order, not the one in the lowest slot.
    /// </summary>
    public Item? GetEquippedCar() => Cards().FirstOrDefault(c => c.isUsed && c.itemType == InventoryItem.CAR);

    /// <summary>Equipped cards of a type in slot order; DEFAULT accepts every subcategory.</summary>
    public List<Item> GetEquipedItemsByType(InventoryItem type, Subcategory subcategory, bool excludeCat)
    {
        if (m_Inventory is null)
        {
            return [];
        }

        // DEFAULT short-circuits the test, so excludeCat has no effect with it. The sort is
        // stable: cards with equal slots keep their inventory order.
        return m_Inventory
            .Where(c => c.isUsed && c.itemType == type
                && (subcategory == Subcategory.DEFAULT || (c.subcategory == subcategory) != excludeCat))
            .OrderBy(c => c.slot)
            .ToList();
    }

    /// <summary>
    /// The number is a position counted from 1 among the equipped cards, not a slot: with cards in
    /// slots 2 and 5, number 2 gives the card in slot 5, and 0 or 3 gives null.
    /// </summary>
    public Item? GetEquipedItemByNumber(int number, InventoryItem type, Subcategory subcategory)
    {
        var equipped = GetEquipedItemsByType(type, subcategory, false);
        return number >= 1 && number <= equipped.Count ? equipped[number - 1] : null;
    }

    /// <summary>
    /// Counts from 0 in slot order and gives -1 for a car that is not equipped.
    /// </summary>
    public int ComputeCarIndex(Item car) => GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).IndexOf(car);

    /// <summary>
    /// Creates the empty inventory when there is none, so m_Inventory is not null after this call.
    /// </summary>
    public bool HasItem(int id) => (m_Inventory ??= []).Exists(c => c.id == id);

    public Item? GetInventoryItem(int id) => Cards().FirstOrDefault(c => c.id == id);

    public Item? GetItemById(int id) => GetInventoryItem(id);

    public List<Item> GetUnobtainedItems(InventoryItem type) => DatabaseService.Instance.GetUnobtainedItemsByType(type);

    public List<Item> GetUnobtainedItemsWithSlotFilters(FilterList filterList) =>
        DatabaseService.Instance.GetUnobtainedItemsWithFilters(filterList);

    /// <summary>
    /// The card in a slot, when it fits the first filter whose category finds a card there. A card
    /// that does not fit is reported and left where it is: a query never changes equipment.
    /// </summary>
    public Item? GetItemWithSlotFilters(FilterList filterList, int slotId)
    {
        foreach (var filter in filterList.slotFilters)
        {
            // The first filter whose category has a card in the slot decides; later filters are
            // not tried even if they would accept that card.
            var card = Cards().FirstOrDefault(c => c.itemType == filter.itemCategory && c.slot == slotId);
            if (card is null)
            {
                continue;
            }

            if (filter.AcceptsSubcategory(card.subcategory))
            {
                return card;
            }

            BackendEnvironment.Log.Warning("Card " + card.id + " in slot " + slotId + " does not fit the slot's filter");
            return null;
        }

        return null;
    }

    /// <summary>
    /// With used false the list holds equipped and unequipped cards alike.
    /// </summary>
    public List<Item> GetItemsWithSlotFilters(FilterList filterList, bool used)
    {
        var result = CollectBySlotFilters(filterList, (_, _) => true);
        if (used)
        {
            result.RemoveAll(c => !c.isUsed);
        }

        return result;
    }

    /// <summary>
    /// A gTcategory of -1 fits every filter; any other value must equal the filter's own.
    /// </summary>
    public List<Item> GetUnusedItemsWithSlotFilters(FilterList filterList) =>
        CollectBySlotFilters(filterList, (card, filter) => !card.isUsed && (card.gTcategory == -1 || card.gTcategory == filter.GTcategory));

    /// <summary>The equipped car's part cards (aero, brakes, engine, chassis, each in inventory order) as a car inventory.</summary>
    public CarInventory GetCarInventory(Item? car)
    {
        var parts = new List<Item>(CarInventory.MaxParts);
        foreach (var type in new[] { InventoryItem.AERO, InventoryItem.BRAKES, InventoryItem.ENGINE, InventoryItem.CHASSIS })
        {
            parts.AddRange(Cards().Where(c => c.slot > 0 && c.itemType == type));
        }

        // The result also replaces the CarInventory property, so a later call changes what its
        // readers see.
        CarInventory = new CarInventory(parts);
        return CarInventory;
    }

    /// <summary>
    /// A building without an entry reads as level 0 and so does not exist.
    /// </summary>
    public bool BuildingExists(BuildingType type) => BuildingLevels.GetValueOrDefault(type) >= 1;

    public List<BuildingType> GetOwnedBuildings() => BuildingLevels.Where(b => b.Value >= 1).Select(b => b.Key).ToList();

    /// <summary>
    /// Integer division drops the last three digits: 12034 gives 12. GetBuildingType uses the last
    /// two digits instead, here 34.
    /// </summary>
    public static int ItemTypeFromId(int id) => id / 1000;

    public static BuildingType GetBuildingType(Item card) => (BuildingType)(card.id % 100);

    public Item SwapItemFromSlot(Item? oldItem, Item newItem, int slotId)
    {
        if (oldItem is not null)
        {
            // The old card takes over the new card's place, which must be read before the new card
            // is moved. If the new card came from slot 3, the old one goes to slot 3; if it was
            // unused in slot 0, the old one becomes unused.
            oldItem.slot = newItem.slot;
            oldItem.SetUsed(newItem.isUsed);
        }

        newItem.slot = slotId;
        newItem.SetUsed(true);
        SaveInventoryToGS();
        if (oldItem is not null && oldItem.slot != 0)
        {
            // Only an old card that landed in another slot is announced as placed.
            EventService.Instance?.TriggerEvent(new OnCardPlacementDone(oldItem, oldItem.slot, false));
        }

        EventService.Instance?.TriggerEvent(new OnCardPlacementDone(newItem, slotId, false));
        BackendEnvironment.Analytics.SendEvent("card_equipped",
        [
            new("rarity", newItem.cardRarity.ToString()),
            new("card_id", newItem.id),
            new("type", newItem.itemType.ToString()),
        ]);
        return newItem;
    }

    public void RemoveItemFromSlot(Item oldItem)
    {
        oldItem.slot = 0;
        oldItem.isUsed = false;
        EventService.Instance?.TriggerEvent(new OnCardPlacementDone(oldItem, 0, true));
    }

    private IEnumerable<Item> Cards() => m_Inventory ?? [];

    private List<Item> CollectBySlotFilters(FilterList filterList, Func<Item, SlotFilter, bool> accept)
    {
        var result = new List<Item>();
        foreach (var filter in filterList.slotFilters)
        {
            // Results follow the order of the filters and their subcategories and are not made
            // unique: a card matched by two filters is listed twice.
            var ofCategory = Cards().Where(c => c.itemType == filter.itemCategory && accept(c, filter)).ToList();
            if (filter.itemSubcategories.Count == 0 || filter.itemSubcategories[0] == Subcategory.DEFAULT)
            {
                result.AddRange(ofCategory);
            }

            foreach (var subcategory in filter.itemSubcategories)
            {
                result.AddRange(ofCategory.Where(c => c.subcategory == subcategory));
            }
        }

        return result;
    }
}
