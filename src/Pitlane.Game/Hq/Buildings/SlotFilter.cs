using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>What one building slot accepts: an item type, subcategories and a GT category (-1 any).</summary>
public sealed class SlotFilter
{
    public InventoryItem itemCategory;
    public List<Subcategory> itemSubcategories = [];
    public int GTcategory = -1;

    public SlotFilter()
    {
    }

    public SlotFilter(InventoryItem itemCategory, List<Subcategory> itemSubcategories, int gtCategory = -1)
    {
        this.itemCategory = itemCategory;
        this.itemSubcategories = itemSubcategories;
        GTcategory = gtCategory;
    }

    /// <summary>An empty subcategory list, DEFAULT or the card's own subcategory accepts the card.</summary>
    public bool AcceptsSubcategory(Subcategory subcategory) =>
        itemSubcategories.Count == 0 || itemSubcategories.Contains(Subcategory.DEFAULT) || itemSubcategories.Contains(subcategory);
}
