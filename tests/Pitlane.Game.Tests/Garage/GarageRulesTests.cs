using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Garage;

namespace Pitlane.Game.Tests.Garage;

public sealed class GarageRulesTests
{
    private static Item Car(int id, int gt = 0, CardRarity rarity = CardRarity.COMMON, int count = 0, int threshold = 10, int level = 1) =>
        new(InventoryItem.CAR, id, []) { gTcategory = gt, cardRarity = rarity, count = count, cardThreshold = threshold, level = level };

    [Theory]
    // equipped id, own card level (0: not held), purchased, player level, unlock level, expected
    [InlineData(5, 2, true, 10, 1, CarUnlockStatus.EQUIPPED)]
    [InlineData(-1, 1, true, 10, 1, CarUnlockStatus.OWNED)] // purchased, card still level 1
    [InlineData(-1, 2, false, 10, 1, CarUnlockStatus.OWNED)] // built (level 2) though not in the list
    [InlineData(-1, 0, true, 1, 6, CarUnlockStatus.GATHERING_BLUEPRINTS)] // locked category, purchased, no card
    [InlineData(-1, 1, true, 1, 6, CarUnlockStatus.OWNED)] // locked category, purchased, card held
    [InlineData(-1, 1, false, 5, 6, CarUnlockStatus.LOCKED)]
    [InlineData(-1, 0, false, 6, 6, CarUnlockStatus.GATHERING_BLUEPRINTS)] // the unlock level itself opens it
    [InlineData(-1, 1, false, 7, 6, CarUnlockStatus.GATHERING_BLUEPRINTS)]
    public void A_cars_status_follows_equipment_ownership_and_level(int equippedId, int ownLevel, bool purchased, int playerLevel, int unlockLevel, CarUnlockStatus expected)
    {
        var equipped = equippedId < 0 ? null : Car(equippedId, level: 2);
        var own = ownLevel == 0 ? null : Car(5, level: ownLevel);
        int[] list = purchased ? [5] : [];

        Assert.Equal(expected, GarageRules.Status(5, equipped, own, list, playerLevel, unlockLevel));
    }

    [Fact]
    public void Cars_sort_by_category_rarity_status_then_the_partner_car_then_id()
    {
        var cars = new List<(Item Car, CarUnlockStatus Status)>
        {
            (Car(1020, gt: 1), CarUnlockStatus.GATHERING_BLUEPRINTS),
            (Car(1003, gt: 0, rarity: CardRarity.RARE), CarUnlockStatus.OWNED),
            (Car(1002, gt: 0), CarUnlockStatus.LOCKED),
            (Car(1001, gt: 0), CarUnlockStatus.LOCKED),
            (Car(1009, gt: 0), CarUnlockStatus.EQUIPPED),
            (Car(1013, gt: 2), CarUnlockStatus.GATHERING_BLUEPRINTS),
            (Car(1014, gt: 2), CarUnlockStatus.GATHERING_BLUEPRINTS),
        };

        cars.Sort((a, b) => GarageRules.Compare(a.Car, a.Status, b.Car, b.Status));

        Assert.Equal([1009, 1001, 1002, 1003, 1020, 1014, 1013], cars.Select(c => c.Car.id));
    }

    [Theory]
    // (count, threshold) per car, statuses as letters (G gathering, W waiting, O owned, L locked), expected index
    [InlineData("7/10 G,8/10 G", 1)]
    [InlineData("8/10 G,8/10 G,5/10 G", 1)] // a tie takes the later car
    [InlineData("9/10 L,5/10 G", 1)] // locked cars never qualify
    [InlineData("0/10 G,9/10 O", -1)] // no blueprint yet, or already owned: none
    [InlineData("10/10 W,3/10 G", 0)]
    [InlineData("12/10 G,9/10 G", 0)] // more than enough counts as fewest missing
    public void The_workshop_opens_on_the_car_closest_to_being_built(string cars, int expected)
    {
        var parsed = cars.Split(',').Select((c, i) =>
        {
            var parts = c.Split(' ');
            var numbers = parts[0].Split('/');
            var status = parts[1] switch { "G" => CarUnlockStatus.GATHERING_BLUEPRINTS, "W" => CarUnlockStatus.WAITING_ORDER, "O" => CarUnlockStatus.OWNED, _ => CarUnlockStatus.LOCKED };
            return (Car(i, count: int.Parse(numbers[0], System.Globalization.CultureInfo.InvariantCulture), threshold: int.Parse(numbers[1], System.Globalization.CultureInfo.InvariantCulture)), status);
        }).ToList();

        Assert.Equal(expected, GarageRules.EntryIndex([.. parsed.Select(p => p.Item1)], [.. parsed.Select(p => p.status)]));
    }

    [Theory]
    // categories of the sorted list, start index, player level, expected index (unlock levels 1, 3, 6, 10)
    [InlineData("0,0,1,1,2,3", 0, 7, 4)]
    [InlineData("0,0,1,1,2,3", 0, 3, 2)]
    [InlineData("0,0,1,1,2,3", 0, 1, 0)]
    [InlineData("0,0,1,1,2,3", 5, 1, 5)] // already in the last category
    [InlineData("0,0,1", 0, 10, 2)] // the list ends
    [InlineData("0,0,1,1,2,3", 3, 10, 5)]
    public void The_latest_category_walk_stops_at_the_first_category_the_level_does_not_reach(string categories, int start, int level, int expected)
    {
        var cars = categories.Split(',').Select((g, i) => Car(i, gt: int.Parse(g, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        int[] unlock = [1, 3, 6, 10];

        Assert.Equal(expected, GarageRules.LatestCategoryIndex(cars, start, level, g => unlock[g]));
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void A_new_cars_livery_can_be_any_of_its_liveries_the_last_included(int count, int[] expected)
    {
        var random = new Random(11);
        var drawn = Enumerable.Range(0, 400).Select(_ => GarageRules.RandomLiveryIndex(count, random)).Distinct().Order();

        Assert.Equal(expected, drawn);
    }

    [Theory]
    // rarity, count, threshold, price of one blueprint per rarity, expected
    [InlineData(CardRarity.RARE, 7, 10, 120)]
    [InlineData(CardRarity.COMMON, 7, 10, 15)]
    [InlineData(CardRarity.RARE, 10, 10, 0)]
    [InlineData(CardRarity.RARE, 12, 10, 0)]
    public void Missing_blueprints_cost_their_raritys_price_each(CardRarity rarity, int count, int threshold, int expected)
    {
        Assert.Equal(expected, GarageRules.InstantPurchasePrice(Car(1, rarity: rarity, count: count, threshold: threshold), [5, 40, 20, 40, 5]));
    }

    [Fact]
    public void No_price_table_makes_no_price_rather_than_a_crash()
    {
        Assert.Equal(0, GarageRules.InstantPurchasePrice(Car(1, rarity: CardRarity.EPIC, count: 1), null));
        Assert.Equal(0, GarageRules.InstantPurchasePrice(Car(1, rarity: CardRarity.EPIC, count: 1), [5]));
    }

    [Theory]
    [InlineData(4, 0, new[] { 1f / 3f, 2f / 9f, 2f / 9f, 2f / 9f })]
    [InlineData(4, 2, new[] { 2f / 9f, 2f / 9f, 1f / 3f, 2f / 9f })]
    [InlineData(3, 1, new[] { 0.25f, 0.5f, 0.25f })]
    public void The_selected_tab_takes_a_third_of_four_and_the_others_share_the_rest(int count, int selected, float[] widths)
    {
        var anchors = GarageRules.TabAnchors(count, selected);

        Assert.Equal(widths.Length, anchors.Length);
        for (var i = 0; i < widths.Length; i++)
        {
            Assert.Equal(widths[i], anchors[i].Max - anchors[i].Min, 4);
        }

        Assert.Equal(0f, anchors[0].Min);
        Assert.Equal(1f, anchors[^1].Max, 4);
    }

    [Theory]
    // start, end, fraction of the count-up, shown
    [InlineData(0f, 267f, 0f, 0f)]
    [InlineData(0f, 267f, 0.5f, 134f)] // 133.5 goes to the even 134
    [InlineData(0f, 5f, 0.5f, 2f)] // 2.5 goes to the even 2
    [InlineData(0f, 267f, 1f, 267f)]
    [InlineData(0f, 177f, 2f, 177f)] // never past the end
    public void The_pi_count_up_shows_whole_numbers_with_halves_to_even(float start, float end, float t, float expected)
    {
        Assert.Equal(expected, GarageRules.CountUpValue(start, end, t));
    }
}
