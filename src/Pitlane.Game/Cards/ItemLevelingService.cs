using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Cards;

/// <summary>
/// The rules by which a card climbs levels: copies needed, copies left, the price recorded for a
/// level, and the card's stats at its level.
/// </summary>
public sealed class ItemLevelingService : Singleton<ItemLevelingService>
{
    /// <summary>Threshold of a card whose level lies past its rarity's copy table.</summary>
    public const int UnreachableThreshold = 10000;

    /// <summary>Blueprints to unlock a car, by GT category (rows "GR300", "GR400", "GR600", "GR700") then rarity.</summary>
    public static List<List<int>>? BlueprintsPerCar;

    /// <summary>Price of one missing blueprint, by rarity.</summary>
    public static List<int>? BlueprintCost;



    public Item LevelUpItem(Item card, int nextLevel)
    {
        BackendEnvironment.Log.Info("Leveling up " + card.Name);
        if (!ChangeLevel(card, nextLevel))
        {
            return card;
        }

        UserService.Instance.SaveInventoryToGS();
        return card;
    }

    public Item ComputeItemValues(Item card, int nextLevel)
    {
        ChangeLevel(card, nextLevel);
        return card;
    }

    public Item AssignLevel(Item card, int level)
    {
        ScaleStats(card);
        return card;
    }

    /// <summary>The stat's value at the card's current level, truncated; null when the catalogue does not define it.</summary>
    public int? CalculateNewValue(Item itemToLevelUp, CharacterStats statToLevelUp, bool lookAhead)
    {
        var stat = DatabaseService.Instance.GetCharacterStatForLevelUp(itemToLevelUp, statToLevelUp, lookAhead);
        return stat is null ? null : (int)stat.value;
    }

    public int CalculateCardCount(Item? card)
    {
        if (card is null)
        {
            return 0;
        }

        return card.itemType == InventoryItem.CAR ? card.count : Math.Max(0, card.count - card.cardThreshold);
    }

    public int CalculateCardCost(Item? card)
    {
        if (card is null)
        {
            return 0;
        }

        return CardType.AtClamped(DatabaseService.Instance.GetCardType(card.cardRarity).cardPrices, card.level - 1);
    }

    public int CalculateCardThreshold(Item? card)
    {
        if (card is null)
        {
            return 0;
        }

        if (card.itemType == InventoryItem.CAR)
        {
            return CarThreshold(card);
        }

        var counts = DatabaseService.Instance.GetCardType(card.cardRarity).cardCount;
        var index = card.level - 1;
        if (index >= 0 && index < counts.Count)
        {
            return counts[index];
        }

        if (!card.IsMaxLevel && UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            BackendEnvironment.Log.Error("Quick fix so that we can play, but this shouldn't happen and should be looked into. Card is : "
                + card.id + ", level : " + card.level);
        }

        return UnreachableThreshold;
    }

    public int TotalCount(Item card)
    {
        var counts = DatabaseService.Instance.GetCardType(card.cardRarity).cardCount;
        var total = card.count;
        for (var i = 0; i < card.level && i < counts.Count; i++)
        {
            total += counts[i];
        }

        return total;
    }

    // A car whose class or rarity the blueprint table lacks cannot be unlocked by blueprints.
    private static int CarThreshold(Item card)
    {
        var rows = BlueprintsPerCar;
        if (rows is null || card.gTcategory < 0 || card.gTcategory >= rows.Count)
        {
            return UnreachableThreshold;
        }

        var row = rows[card.gTcategory];
        var rarity = (int)card.cardRarity;
        return rarity >= 0 && rarity < row.Count ? row[rarity] : UnreachableThreshold;
    }

    private bool ChangeLevel(Item card, int nextLevel)
    {
        if (card.level == card.maxLevel)
        {
            return false;
        }

        card.level += nextLevel;
        card.Count = CalculateCardCount(card);
        card.cost = CalculateCardCost(card);
        card.cardThreshold = CalculateCardThreshold(card);
        card.acquisitionDate = BackendEnvironment.Clock.GetTime();
        ScaleStats(card);
        return true;
    }

    // A stat the catalogue no longer defines keeps the value it has.
    private void ScaleStats(Item card)
    {
        foreach (var stat in card.itemStats)
        {
            var value = CalculateNewValue(card, stat, false);
            if (value is int v)
            {
                stat.value = v;
            }
        }
    }
}
