/*
 * Fills driver cards with random values from GeneratorNames.Range, whose default excludes the
 * upper bound; GenerateDriver combines the single generators into one card.
 */
namespace Pitlane.Game.Cards;

/// <summary>Makes made-up driver cards for trying screens without the catalogue.</summary>
public sealed class DriverGenerator
{
    public List<CharacterStats> currentStats = [];

    public string GenerateName() => GeneratorNames.Name();

    public List<CharacterStats> GenerateStats()
    {
        // A new list each time, so a card made earlier keeps its own stats.
        currentStats =
        [
            new("SPEED", GeneratorNames.Range(20, 80)),
            new("REGULARITY", GeneratorNames.Range(20, 100)),
            new("MENTAL", GeneratorNames.Range(40, 80)),
        ];
        return currentStats;
    }

    /// <summary>
    /// Equal bounds give 1.
    /// </summary>
    public int GenerateLevel() => GeneratorNames.Range(1, 1);

    /// <summary>
    /// The upper bound is excluded, so this gives 0.
    /// </summary>
    public int GenerateCount() => GeneratorNames.Range(0, 1);

    public int GenerateRandomIconId() => GeneratorNames.Range(1, 11);

    public Item GenerateDriver(int id)
    {
        var card = new Item(InventoryItem.DRIVER, id, null)
        {
            Name = GenerateName(),
        };
        card.itemStats = GenerateStats();
        card.level = GenerateLevel();
        card.Count = GenerateCount();
        card.iconId = id;
        card.cardRarity = CardRarity.RARE;
        // Stays 0 while the level tables have not loaded.
        card.maxLevel = DatabaseService.Instance.cardLevelLimit.GetValueOrDefault(CardRarity.RARE);
        card.description = "This is the driver " + card.Name;
        return card;
    }
}
