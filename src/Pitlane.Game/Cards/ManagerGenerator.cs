/*
 * Builds a made-up card from random names and stats, always at level 1 with no copies.
 */
using System.Globalization;

namespace Pitlane.Game.Cards;

/// <summary>Makes made-up manager cards for trying screens without the catalogue.</summary>
public sealed class ManagerGenerator
{
    public List<CharacterStats> currentStats = [];

    public string GenerateName() => GeneratorNames.Name();

    public List<CharacterStats> GenerateStats()
    {
        // Each call makes a new list, so cards generated earlier keep their own stats.
        currentStats =
        [
            new("STAT1", GeneratorNames.Range(20, 80)),
            new("STAT2", GeneratorNames.Range(20, 100)),
        ];
        return currentStats;
    }

    public int GenerateLevel() => GeneratorNames.Range(1, 1);

    public int GenerateCount() => GeneratorNames.Range(0, 1);

    /// <summary>
    /// D2 pads to two digits, so 7 gives "m07".
    /// </summary>
    public string GenerateRandomIconId() => "m" + GeneratorNames.Range(1, 11).ToString("D2", CultureInfo.InvariantCulture);

    public Item GenerateManager(InventoryItem mType, int id)
    {
        var card = new Item(mType, id, null)
        {
            Name = GenerateName(),
        };
        // The card and currentStats hold this same list until the next GenerateStats call, so a
        // change through one shows in the other.
        card.itemStats = GenerateStats();
        card.level = 1;
        card.Count = 0;
        card.iconId = id;
        card.description = card.Name + " is a manager";
        return card;
    }
}
