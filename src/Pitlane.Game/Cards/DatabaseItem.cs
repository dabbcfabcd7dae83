using System.Text.Json.Serialization;
using Pitlane.Backend.Client.Rules;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Cards;

/// <summary>One entry of the card catalogue: a card's definition and its base stats.</summary>
public sealed class DatabaseItem
{
    /// <summary>The stat growth factor per level, indexed by rarity; set by the load-all reply.</summary>
    public static List<float> levelUpStatFactor = [];

    [JsonIgnore]
    public int id;
    [JsonIgnore]
    public string? name;
    [JsonIgnore]
    public CardRarity cardRarity;
    [JsonIgnore]
    public List<DatabaseStats> itemStats = [];
    [JsonIgnore]
    public string? description;
    [JsonIgnore]
    public InventoryItem itemType;
    [JsonIgnore]
    public Subcategory subCategory;
    [JsonIgnore]
    public int gTcategory;
    [JsonIgnore]
    public List<string> bundleId = [];

    public int Id { get => id; set => id = value; }

    public string? Name { get => name; set => name = value; }

    public CardRarity CardRarity { get => cardRarity; set => cardRarity = value; }

    public List<DatabaseStats> ItemStats { get => itemStats; set => itemStats = value ?? []; }

    public string? Description { get => description; set => description = value; }

    public InventoryItem ItemType { get => itemType; set => itemType = value; }

    public Subcategory ItemSubcategory { get => subCategory; set => subCategory = value; }

    public int GTcategory { get => gTcategory; set => gTcategory = value; }

    public List<string> BundleId { get => bundleId; set => bundleId = value ?? []; }

    /// <summary>
    /// The entry's stat of that name at a level: the base value grown by the rarity's factor once per
    /// level above the first, rounded up each time. Objective stats never grow. Null when the entry
    /// has no stat of that name.
    /// </summary>
    public CharacterStats? GetStatsForLevelUp(CharacterStats statToLevelUp, int level, bool lookAhead = false)
    {
        var baseStat = itemStats.Find(s => s.SameName(statToLevelUp));
        if (baseStat is null)
        {
            BackendEnvironment.Log.Warning("ERROR! NO STAT FOUND FOR LEVEL UP");
            return null;
        }

        var v = CarTotals.StatAtLevel(baseStat.name, baseStat.statValue, level, FactorOf(cardRarity));
        return new CharacterStats(baseStat.name, v);
    }

    // Until the load-all reply has given the factors, a stat keeps its base value at every level.
    private static float FactorOf(CardRarity rarity)
    {
        var index = (int)rarity;
        return index >= 0 && index < levelUpStatFactor.Count ? levelUpStatFactor[index] : 1f;
    }
}
