using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>What a slot, a department or an inventory panel takes: some filter must accept the card.</summary>
public sealed class FilterList : IEquatable<FilterList>
{
    public List<SlotFilter> slotFilters = [];
    public BuildingType buildingType;

    public FilterList()
    {
    }

    public FilterList(int size) => slotFilters = new List<SlotFilter>(size);

    public void AddFilter(SlotFilter filter) => slotFilters.Add(filter);

    /// <summary>An owned card: some filter takes its type, its subcategory (none or DEFAULT listed takes any) and its class (a card of class -1 fits every class).</summary>
    public bool MatchesFilters(Item filteredItem)
    {
        ArgumentNullException.ThrowIfNull(filteredItem);
        return slotFilters.Exists(f =>
            f.itemCategory == filteredItem.itemType
            && f.AcceptsSubcategory(filteredItem.subcategory)
            && (filteredItem.gTcategory == -1 || filteredItem.gTcategory == f.GTcategory));
    }

    /// <summary>A catalogue entry by its fields: a filter with no subcategories matches nothing here.</summary>
    public bool MatchesFilters(InventoryItem itemType, Subcategory itemSubcategory, int gTcategory) => slotFilters.Exists(f =>
        f.itemCategory == itemType
        && (f.itemSubcategories.Contains(Subcategory.DEFAULT) || f.itemSubcategories.Contains(itemSubcategory))
        && (gTcategory == -1 || gTcategory == f.GTcategory));

    /// <summary>Some filter has this item type.</summary>
    public bool MatchesFilters(InventoryItem itemType) => slotFilters.Exists(f => f.itemCategory == itemType);

    /// <summary>The same filters pairwise in order; the building and the classes are not compared.</summary>
    public bool Equals(FilterList? other) =>
        other is not null && other.slotFilters.Count == slotFilters.Count
        && slotFilters.Zip(other.slotFilters).All(p => p.First.Equals(p.Second));

    public override bool Equals(object? obj) => obj is FilterList other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(slotFilters.Count, buildingType);

    /// <summary>A copy a slot may change (its class) without touching the list it came from.</summary>
    public FilterList Copy() => new()
    {
        buildingType = buildingType,
        slotFilters = [.. slotFilters.Select(f => new SlotFilter(f.itemCategory, [.. f.itemSubcategories], f.GTcategory))],
    };
}
