using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>The slot filters of one building.</summary>
public sealed class FilterList
{
    public List<SlotFilter> slotFilters = [];
    public BuildingType buildingType;

    public bool MatchesFilters(Item filteredItem) => slotFilters.Exists(f =>
        f.itemCategory == filteredItem.itemType
        && f.AcceptsSubcategory(filteredItem.subcategory)
        && (filteredItem.gTcategory == -1 || filteredItem.gTcategory == f.GTcategory));

    /// <summary>Catalogue matching: a filter with no subcategories matches nothing here.</summary>
    public bool MatchesFilters(InventoryItem itemType, Subcategory itemSubcategory, int gTcategory) => slotFilters.Exists(f =>
        f.itemCategory == itemType
        && (f.itemSubcategories.Contains(Subcategory.DEFAULT) || f.itemSubcategories.Contains(itemSubcategory))
        && (gTcategory == -1 || gTcategory == f.GTcategory));
}
