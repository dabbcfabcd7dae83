using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Cards;

/// <summary>
/// One card: the definition data copied from the catalogue plus the player's state of the card.
/// Two cards are equal when their ids are, so lists find a card by id; hashing stays by record,
/// so a hash container keeps two records of the same id apart (dedupe by id explicitly).
/// </summary>
#pragma warning disable CS0659 // Equals by id, hashing by record: see the summary
public class Item
#pragma warning restore CS0659
{
    internal const string BuildingCardError = "THIS SHOULDN'T HAPPEN ANYMORE. Building shouldn't be used as items.";

    [JsonIgnore]
    public int id;
    [JsonIgnore]
    public int cost;
    [JsonIgnore]
    public int iconId;
    [JsonIgnore]
    public string? name;
    [JsonIgnore]
    public string? description;
    [JsonIgnore]
    public int level;
    [JsonIgnore]
    public int maxLevel;
    [JsonIgnore]
    public int count;
    [JsonIgnore]
    public int cardThreshold;
    [JsonIgnore]
    public bool isUsed;
    [JsonIgnore]
    public bool isTradable;
    [JsonIgnore]
    public bool isNew;
    [JsonIgnore]
    public InventoryItem itemType;
    [JsonIgnore]
    public Subcategory subcategory;
    [JsonIgnore]
    public int gTcategory;
    [JsonIgnore]
    public CardRarity cardRarity;
    [JsonIgnore]
    public float percentage;
    [JsonIgnore]
    public List<CharacterStats> itemStats;
    [JsonIgnore]
    public int slot;
    [JsonIgnore]
    public DateTime acquisitionDate;

    public Item()
    {
        isTradable = true;
        itemStats = [];
    }

    public Item(InventoryItem type, int id, List<CharacterStats>? itemStats)
    {
        itemType = type;
        this.id = id;
        this.itemStats = itemStats ?? [];
        isTradable = true;
    }

    public int Id { get => id; set => id = value; }

    public int IconId { get => iconId; set => iconId = value; }

    public int Level { get => level; set => level = value; }

    public int Slot { get => slot; set => slot = value; }

    public InventoryItem ItemType { get => itemType; set => itemType = value; }

    public Subcategory ItemSubCategory { get => subcategory; set => subcategory = value; }

    public int GTcategory { get => gTcategory; set => gTcategory = value; }

    public CardRarity Rarity { get => cardRarity; set => cardRarity = value; }

    public float Percentage { get => percentage; set => percentage = value; }

    public List<CharacterStats> ItemStats { get => itemStats; set => itemStats = value ?? []; }

    public bool IsUsed { get => isUsed; set => isUsed = value; }

    public bool IsTradable { get => isTradable; set => isTradable = value; }

    [JsonIgnore]
    public bool IsNew { get => isNew; set => isNew = value; }

    public int CardThreshold { get => cardThreshold; set => cardThreshold = value; }

    public int MaxLevel { get => maxLevel; set => maxLevel = value; }

    public string? Description { get => description; set => description = value; }

    public DateTime AcquisitionTime { get => acquisitionDate; set => acquisitionDate = value; }

    /// <summary>The card's name, always held in upper case.</summary>
    public string? Name
    {
        get => name?.ToUpperInvariant();
        set
        {
            if (value is null)
            {
                BackendEnvironment.Log.Error("No value for item : " + id);
                throw new ArgumentNullException(nameof(value), "No value for item : " + id);
            }

            name = value.ToUpperInvariant();
        }
    }

    [JsonIgnore]
    public string DisplayName
    {
        get
        {
            if (itemType == InventoryItem.BUILDING)
            {
                BackendEnvironment.Log.Error(BuildingCardError);
                return "SHOULDN'T HAPPEN";
            }

            return BackendEnvironment.Localize("ItemType." + Name);
        }
    }

    /// <summary>
    /// The card's name on its face, in capitals: the player's language where the texts name the card,
    /// the catalogue's name where they do not (a part, a building, a new card not yet translated).
    /// </summary>
    [JsonIgnore]
    public string ShownName
    {
        get
        {
            var catalogue = Name ?? string.Empty;
            var key = "ItemType." + catalogue;
            return Localiser.Current.Has(key) ? Localiser.Current.GetUpper(key) : catalogue;
        }
    }

    /// <summary>
    /// Copies toward the next level. A negative value stores 0: a card never holds fewer than no
    /// copies, and a bad write must not conjure one up either.
    /// </summary>
    public int Count
    {
        get => count;
        set => count = Math.Max(0, value);
    }

    /// <summary>The upgrade price of the card's current level.</summary>
    public int Cost
    {
        get => DatabaseService.Instance.GetCardType(cardRarity).getPrice(level);
        set => cost = value;
    }

    [JsonIgnore]
    public bool IsUpgradable
    {
        get
        {
            if (itemType == InventoryItem.BUILDING)
            {
                BackendEnvironment.Log.Error(BuildingCardError);
                return false;
            }

            return count >= cardThreshold;
        }
    }

    [JsonIgnore]
    public bool IsMaxLevel => level == maxLevel;

    [JsonIgnore]
    public bool IsHuman => subcategory switch
    {
        Subcategory.DRIVER or Subcategory.SPORT_COACH or Subcategory.BUSINESS_DEVELOPER
            or Subcategory.HEAD_OF_CHASSIS or Subcategory.HEAD_OF_ENGINE or Subcategory.HEAD_OF_AERO
            or Subcategory.PHYSIOTHERAPIST or Subcategory.MENTAL_COACH
            or Subcategory.MARKETING_DEVELOPER or Subcategory.PUBLIC_RELATION => true,
        >= Subcategory.MECHANICS and <= Subcategory.RESEARCHER_AERO => true,
        _ => false,
    };

    public Item LevelUp(int nextLevel) => ItemLevelingService.Instance.LevelUpItem(this, nextLevel);

    public Item SimplifiedLevelUp(int nextLevel) => ItemLevelingService.Instance.ComputeItemValues(this, nextLevel);

    /// <summary>Recomputes the stats for the card's current level; the caller sets the level first.</summary>
    public Item AssignLevel(int level) => ItemLevelingService.Instance.AssignLevel(this, level);

    /// <summary>
    /// Adds copies (a negative amount spends them) and stamps the acquisition date. Spending more
    /// copies than the card holds is refused and changes nothing.
    /// </summary>
    public bool AddCard(int amount)
    {
        if (count + amount < 0)
        {
            BackendEnvironment.Log.Error("Cannot spend " + (-amount) + " copies of card " + id + ": only " + count + " held");
            return false;
        }

        Count = count + amount;
        acquisitionDate = BackendEnvironment.Clock.GetTime();
        return true;
    }

    public bool SetUsed(bool isUsed)
    {
        this.isUsed = isUsed;
        EventService.Instance?.TriggerEvent(new OnItemStateChanged(this));
        if (isUsed && itemType == InventoryItem.CAR
            && UserService.Instance.GetUserTutorialState() == (int)TutorialState.HQ_EQUIP_CAR)
        {
            UserService.Instance.IncrementTutorialStep();
        }

        return this.isUsed;
    }

    public int GetSpecialCarStat(CAR_STAT carStat) =>
        itemType == InventoryItem.CAR ? SpecialStat(carStat.ToString()) : 0;

    public int GetSpecialDriverStat(DRIVER_STAT driverStat) =>
        itemType == InventoryItem.DRIVER ? SpecialStat(driverStat.ToString()) : 0;

    public bool SameCategory(Item other) => itemType == other.itemType && subcategory == other.subcategory;

    /// <summary>The value of the first stat named <paramref name="statName"/>, letter case counting; null when absent.</summary>
    public float? FindStat(string statName)
    {
        foreach (var stat in itemStats)
        {
            if (string.Equals(stat.name, statName, StringComparison.Ordinal))
            {
                return stat.value;
            }
        }

        return null;
    }

    /// <summary>The value of the first stat whose upper-cased name is <paramref name="upperName"/>; null when absent.</summary>
    public float? FindStatIgnoreCase(string upperName)
    {
        foreach (var stat in itemStats)
        {
            if (string.Equals(stat.name?.ToUpperInvariant(), upperName, StringComparison.Ordinal))
            {
                return stat.value;
            }
        }

        return null;
    }

    public override bool Equals(object? obj) => obj is Item other && other.id == id;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() =>
        "This is a basic item. ITEMTYPE : " + itemType + " ID : " + id + " name : " + name + " count : " + count;

    private int SpecialStat(string upperName) => (int)(FindStatIgnoreCase(upperName) ?? 0f);
}
