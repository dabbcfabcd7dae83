using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;

namespace Pitlane.Game.Race.Results;

/// <summary>One finishing driver: the driver card, its place counted from 1, its points and time.</summary>
public readonly record struct RacePosition(Item? driver, int position, int points, float time);

/// <summary>One driver's share of a race's reward.</summary>
public sealed class EndPosition(Item? driver, int position, int points, float time, IEnumerable<Item> rewards, int cashReward, int xpReward)
{
    public List<Item> Rewards { get; } = [.. rewards];

    public Item? Driver { get; } = driver;

    public int Position { get; } = position;

    public int Points { get; } = points;

    public float Time { get; } = time;

    public int CashReward { get; } = cashReward;

    public int XPReward { get; } = xpReward;
}

/// <summary>
/// A race's reward as the reward screen leaves it for the headquarters: cards (one entry per
/// copy), cash, experience and league points.
/// </summary>
public sealed class EndOfGameReward
{
    public EndOfGameReward()
    {
    }

    /// <summary>The reward of several drivers: their cards in order and the sums of their parts.</summary>
    public EndOfGameReward(List<EndPosition> endPositions)
    {
        ArgumentNullException.ThrowIfNull(endPositions);
        EndPositions = endPositions;
        foreach (var part in endPositions)
        {
            Items.AddRange(part.Rewards);
            TotalCash += part.CashReward;
            TotalXP += part.XPReward;
            TotalPoints += part.Points;
            TotalTime += part.Time;
        }
    }

    public List<Item> Items { get; set; } = [];

    public List<EndPosition> EndPositions { get; set; } = [];

    public int TotalCash { get; set; }

    public int TotalXP { get; set; }

    public int TotalPoints { get; set; }

    public float TotalTime { get; set; }

    /// <summary>
    /// Orders the cards from COMMON up (equal rarities keep their order) and counts the copies of
    /// each card id. Cards are grouped by id: two copies are separate objects.
    /// </summary>
    public Dictionary<Item, int> GetSortedItems() => SortedItems(Items);

    internal static Dictionary<Item, int> SortedItems(List<Item> items)
    {
        var sorted = items.OrderBy(i => (int)i.Rarity).ToList();
        items.Clear();
        items.AddRange(sorted);
        var firstById = new Dictionary<int, Item>();
        var counts = new Dictionary<Item, int>(ReferenceEqualityComparer.Instance);
        foreach (var card in items)
        {
            if (!firstById.TryGetValue(card.Id, out var first))
            {
                firstById[card.Id] = card;
                counts[card] = 1;
            }
            else
            {
                counts[first]++;
            }
        }

        return counts;
    }
}

/// <summary>The card half of a race reward, for rewards that only give cards and cash.</summary>
public sealed class StoreBundle(List<Item> items, int totalCash)
{
    public StoreBundle()
        : this([], 0)
    {
    }

    public List<Item> Items { get; set; } = items;

    public int TotalCash { get; set; } = totalCash;

    public Dictionary<Item, int> GetSortedItems() => EndOfGameReward.SortedItems(Items);
}

/// <summary>A research offer that can be taken for a while, paid in one currency.</summary>
public sealed class LimitedTimeOffer
{
    public const string ResearchEventId = "Resarch";

    public int itemID;
    public int amount;
    public DateTime startTime;
    public DateTime endTime;
    public int cost;
    public string currencyType = EconomyService.Soft;
    public TimeSpan researchTime;

    /// <summary>Starts the research when the offer is open and affordable; none otherwise, with a warning.</summary>
    public TimedEvent? AcceptOffer()
    {
        var now = TimeService.Instance.GetTime();
        if (now < startTime)
        {
            Log.Warning("Offer for item " + itemID + " isn't available yet");
            return null;
        }

        if (now > endTime)
        {
            Log.Warning("Offer for item " + itemID + " isn't available anymore");
            return null;
        }

        var economy = EconomyService.Instance;
        if (!economy.CanBuyItem(currencyType, cost))
        {
            Log.Warning("Not enough money to accept offer to buy item " + itemID);
            return null;
        }

        economy.AddCash(currencyType, -cost, false, true);
        var research = new TimedEvent { EventID = ResearchEventId, ItemID = itemID };
        research.SaveDateTime(now + researchTime);
        TimeService.Instance.AddTimedEvent(research);
        return research;
    }
}
