using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>What one building slot accepts: an item type, subcategories and a GT category (-1 any).</summary>
public sealed class SlotFilter : IEquatable<SlotFilter>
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

    /// <summary>The same type and subcategories in the same order; the class is not compared.</summary>
    public bool Equals(SlotFilter? other) =>
        other is not null && other.itemCategory == itemCategory && other.itemSubcategories.SequenceEqual(itemSubcategories);

    public override bool Equals(object? obj) => obj is SlotFilter other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(itemCategory, itemSubcategories.Count);
}
