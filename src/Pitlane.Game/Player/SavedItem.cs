/*
 * Keeps a card's saved state in public fields, with properties that read and write the same fields
 * unchecked, so a value set either way shows up in both.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Player;

/// <summary>The saved form of one card: only the player's state; the rest comes back from the catalogue.</summary>
public sealed class SavedItem
{
    public int id;
    public int level;
    public int maxLevel;
    public int count;
    public int slot;
    public bool isUsed;
    public DateTime acquisitionDate;
    /// <summary>
    /// This field and the two after it have no property, so code that copies a card through its
    /// properties alone would lose them.
    /// </summary>
    public InventoryItem itemType;
    public Subcategory itemSubCategory;
    public int gtCategory;

    public int Id { get => id; set => id = value; }

    public int Level { get => level; set => level = value; }

    public int MaxLevel { get => maxLevel; set => maxLevel = value; }

    public int Count { get => count; set => count = value; }

    public int Slot { get => slot; set => slot = value; }

    public bool IsUsed { get => isUsed; set => isUsed = value; }

    public DateTime AcquisitionDate { get => acquisitionDate; set => acquisitionDate = value; }
}
