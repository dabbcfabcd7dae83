using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// The garage's decisions that need no scene: a car's status, the display order, the car shown on
/// entry, the walk to the newest unlocked category, the livery drawn for a new car, the price of
/// missing blueprints and the tab strip's widths.
/// </summary>
public static class GarageRules
{
    /// <summary>The partner car: first among equals in the display order.</summary>
    public const int PartnerCarId = 1014;

    public const int MaxCarCategories = 4;

    /// <summary>
    /// EQUIPPED when it is the equipped car; OWNED when the player holds it and it was bought or
    /// built (level above 1); LOCKED when its category is above the player's level and it was never
    /// bought; otherwise collecting blueprints.
    /// </summary>
    public static CarUnlockStatus Status(int carId, Item? equipped, Item? own, IReadOnlyCollection<int> purchased, int playerLevel, int unlockLevel)
    {
        if (equipped is not null && equipped.id == carId)
        {
            return CarUnlockStatus.EQUIPPED;
        }

        if (own is not null && (purchased.Contains(carId) || own.level > 1))
        {
            return CarUnlockStatus.OWNED;
        }

        if (playerLevel < unlockLevel && !purchased.Contains(carId))
        {
            return CarUnlockStatus.LOCKED;
        }

        return CarUnlockStatus.GATHERING_BLUEPRINTS;
    }

    /// <summary>Category up, rarity up, status down (equipped first), the partner car first, id up.</summary>
    public static int Compare(Item a, CarUnlockStatus statusA, Item b, CarUnlockStatus statusB)
    {
        var order = a.gTcategory.CompareTo(b.gTcategory);
        if (order != 0)
        {
            return order;
        }

        order = a.cardRarity.CompareTo(b.cardRarity);
        if (order != 0)
        {
            return order;
        }

        order = statusB.CompareTo(statusA);
        if (order != 0)
        {
            return order;
        }

        if (a.id != b.id && (a.id == PartnerCarId || b.id == PartnerCarId))
        {
            return a.id == PartnerCarId ? -1 : 1;
        }

        return a.id.CompareTo(b.id);
    }

    /// <summary>
    /// The car closest to being built: among cars collecting (or waiting) with at least one
    /// blueprint, the fewest missing; on a tie the later one. -1 when no car qualifies.
    /// </summary>
    public static int EntryIndex(IReadOnlyList<Item> cars, IReadOnlyList<CarUnlockStatus> statuses)
    {
        var best = -1;
        var fewest = int.MaxValue;
        for (var i = 0; i < cars.Count; i++)
        {
            if (statuses[i] is not (CarUnlockStatus.GATHERING_BLUEPRINTS or CarUnlockStatus.WAITING_ORDER) || cars[i].count <= 0)
            {
                continue;
            }

            var missing = cars[i].cardThreshold - cars[i].count;
            if (missing <= fewest)
            {
                fewest = missing;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// From <paramref name="start"/>, steps to the first car of each next category while the player's
    /// level reaches it; stops at the last category or the end of the list.
    /// </summary>
    public static int LatestCategoryIndex(IReadOnlyList<Item> cars, int start, int playerLevel, Func<int, int> unlockLevel)
    {
        if (cars.Count == 0)
        {
            return 0;
        }

        var s = Math.Clamp(start, 0, cars.Count - 1);
        var category = cars[s].gTcategory;
        while (cars[s].gTcategory < MaxCarCategories - 1)
        {
            var next = s;
            while (next < cars.Count && cars[next].gTcategory == category)
            {
                next++;
            }

            if (next >= cars.Count)
            {
                break;
            }

            category = cars[next].gTcategory;
            if (category > MaxCarCategories - 1 || playerLevel < unlockLevel(category))
            {
                break;
            }

            s = next;
        }

        return s;
    }

    /// <summary>Any of the car's liveries, the last one included, drawn from <paramref name="random"/>.</summary>
    public static int RandomLiveryIndex(int liveryCount, Random random) => liveryCount <= 1 ? 0 : random.Next(liveryCount);

    /// <summary>The missing blueprints at the rarity's price; nothing when none are missing or no price is known.</summary>
    public static int InstantPurchasePrice(Item car, IReadOnlyList<int>? blueprintCost)
    {
        var missing = Math.Max(0, car.cardThreshold - car.count);
        var rarity = (int)car.cardRarity;
        var price = blueprintCost is not null && rarity >= 0 && rarity < blueprintCost.Count ? blueprintCost[rarity] : 0;
        return missing * price;
    }

    /// <summary>
    /// The horizontal anchors of each of <paramref name="count"/> tabs with one selected: the
    /// selected tab takes 1 / (n − 1) of the width, the others share the rest.
    /// </summary>
    public static (float Min, float Max)[] TabAnchors(int count, int selected)
    {
        var anchors = new (float Min, float Max)[Math.Max(0, count)];
        if (count < 2)
        {
            for (var i = 0; i < count; i++)
            {
                anchors[i] = (0f, 1f);
            }

            return anchors;
        }

        var x = 0f;
        var big = 1f / (count - 1);
        var small = (1f - big) / (count - 1);
        for (var i = 0; i < count; i++)
        {
            var min = x;
            x += i == selected ? big : small;
            anchors[i] = (min, x);
        }

        return anchors;
    }

    /// <summary>The value shown by a count-up at <paramref name="t"/> (0..1) from start to end: the nearest whole number, halves to even.</summary>
    public static float CountUpValue(float start, float end, float t) =>
        MathF.Round(start + ((end - start) * Math.Clamp(t, 0f, 1f)), MidpointRounding.ToEven);
}
