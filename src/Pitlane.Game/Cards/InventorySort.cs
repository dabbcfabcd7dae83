
namespace Pitlane.Game.Cards;

/// <summary>The comparisons behind every sorted card list, and the sort itself.</summary>
public static class InventorySort
{
    /// <summary>Sorts in place; cards that compare equal keep their order. An unknown option leaves the list as it is.</summary>
    public static void SortItemsBy(List<Item> itemsToSort, InventorySortOptions sortOpt)
    {
        Comparison<Item>? compare = sortOpt switch
        {
            InventorySortOptions.RARITY => CompareByRarity,
            InventorySortOptions.ITEMTYPE => CompareByType,
            InventorySortOptions.ID => CompareById,
            InventorySortOptions.LEVEL => CompareByLevel,
            InventorySortOptions.CARDCOUNT => CompareByCardCount,
            InventorySortOptions.POWER => CompareByPower,
            InventorySortOptions.OWNED => CompareByOwnedStatus,
            _ => null,
        };
        if (sortOpt == InventorySortOptions.BUNDLE)
        {
            SortByBundle(itemsToSort);
            return;
        }

        if (compare is null)
        {
            return;
        }

        var sorted = itemsToSort.OrderBy(c => c, Comparer<Item>.Create(compare)).ToList();
        itemsToSort.Clear();
        itemsToSort.AddRange(sorted);
    }

    public static void AddItemsOrderedBy(List<Item> sortedList, IEnumerable<Item> itemsToAdd, InventorySortOptions sortOpt)
    {
        sortedList.AddRange(itemsToAdd);
        SortItemsBy(sortedList, sortOpt);
    }

    /// <summary>
    /// Booster order: each card at the first booster list that holds its id (boosters in order, and
    /// within one its common, rare, epic, legendary and blueprint lists), then the cards no booster
    /// holds, in their order. The cards themselves are kept, with their levels and copies.
    /// </summary>
    public static void SortByBundle(List<Item> items)
    {
        var position = new Dictionary<int, int>();
        var next = 0;
        foreach (var bundle in BundleService.Instance.bundles)
        {
            foreach (var list in new[] { bundle.common, bundle.rare, bundle.epic, bundle.legendary, bundle.blueprint })
            {
                foreach (var id in list)
                {
                    position.TryAdd(id, next++);
                }
            }
        }

        var sorted = items.OrderBy(c => position.TryGetValue(c.id, out var p) ? p : int.MaxValue).ToList();
        items.Clear();
        items.AddRange(sorted);
    }

    public static int CompareByRarity(Item a, Item b)
    {
        var aCar = a.itemType == InventoryItem.CAR;
        var bCar = b.itemType == InventoryItem.CAR;
        if (aCar && !bCar)
        {
            return -1;
        }

        if (bCar && !aCar)
        {
            return 1;
        }

        return (int)b.cardRarity - (int)a.cardRarity;
    }

    public static int CompareByType(Item a, Item b) => a.itemType == b.itemType
        ? (int)a.subcategory - (int)b.subcategory
        : (int)a.itemType - (int)b.itemType;

    public static int CompareById(Item a, Item b) => a.id - b.id;

    public static int CompareByLevel(Item a, Item b) => a.level - b.level;

    public static int CompareByCardCount(Item a, Item b) => a.count - b.count;

    public static int CompareByPower(Item a, Item b) => Power(b) - Power(a);

    public static int CompareByOwnedStatus(Item a, Item b) => OwnedStatus(a) - OwnedStatus(b);

    /// <summary>Equipped cards first, then cards with copies, then higher rarity.</summary>
    public static int OwnedStatus(Item item) =>
        (item.isUsed ? -100 : 0) + (item.count >= 1 ? -50 : 0) - (int)item.cardRarity;

    private static int Power(Item item) => item.itemStats.Sum(s => (int)MathF.Floor(s.value));
}
