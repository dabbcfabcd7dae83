/*
 * Checks the rules for levelling a card: copies needed, prices, stat growth and what a level
 * change spends. ItemLevelingService reads the tables by rarity and level, and Item uses those
 * results when SimplifiedLevelUp, LevelUp or AssignLevel runs. The world loads the catalogue
 * before each test, since the tables and the base stats come from it. Tests that involve the
 * tutorial or saving add a user first.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Cards;

[Collection(BackendCollection.Name)]
public sealed class CardLevellingTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Tables are read from entry 0, so level 9 COMMON has threshold cardCount[8] = 512, recorded
    /// price cardPrices[8] = 900 and shown price cardPrices[9] = 1000. Past the end of a list, the
    /// threshold becomes UnreachableThreshold and both prices stay at the last entry, as LEGENDARY
    /// level 7 shows with 2000.
    /// </summary>
    public static TheoryData<CardRarity, int, int, int, int> Thresholds => new()
    {
        // rarity, level, threshold, recorded price (entry level - 1), shown price (entry level)
        { CardRarity.COMMON, 1, 2, 100, 200 },
        { CardRarity.COMMON, 9, 512, 900, 1000 },
        { CardRarity.COMMON, 10, ItemLevelingService.UnreachableThreshold, 1000, 1000 },
        { CardRarity.RARE, 1, 3, 150, 300 },
        { CardRarity.RARE, 4, 12, 600, 750 },
        { CardRarity.RARE, 5, ItemLevelingService.UnreachableThreshold, 750, 750 },
        { CardRarity.EPIC, 2, 10, 800, 1200 },
        { CardRarity.LEGENDARY, 1, 1, 1000, 2000 },
        { CardRarity.LEGENDARY, 7, ItemLevelingService.UnreachableThreshold, 2000, 2000 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Each_rarity_has_its_own_thresholds_and_prices(CardRarity rarity, int level, int threshold, int recorded, int shown)
    {
        var card = new Item { itemType = InventoryItem.ENGINE, cardRarity = rarity, level = level };
        var leveling = ItemLevelingService.Instance;

        Assert.Equal(threshold, leveling.CalculateCardThreshold(card));
        Assert.Equal(recorded, leveling.CalculateCardCost(card));
        Assert.Equal(shown, card.Cost);
    }

    /// <summary>
    /// RARE has four copy entries, so level 5 has none and the threshold is unreachable in all
    /// three rows. The log line appears with maxLevel 3, but not when the level equals a maxLevel
    /// of 5, nor at the HQ_UPGRADE_CARD step.
    /// </summary>
    [Theory]
    [InlineData(TutorialState.DONE, 3, true)]
    [InlineData(TutorialState.DONE, 5, false)]
    [InlineData(TutorialState.HQ_UPGRADE_CARD, 3, false)]
    public void A_level_past_the_copy_table_is_reported_only_below_the_maximum_and_after_the_tutorial(
        TutorialState state, int maxLevel, bool reported)
    {
        _world.WithUser(state);
        var card = new Item { id = 9, itemType = InventoryItem.ENGINE, cardRarity = CardRarity.RARE, level = 5, maxLevel = maxLevel };

        Assert.Equal(ItemLevelingService.UnreachableThreshold, ItemLevelingService.Instance.CalculateCardThreshold(card));
        Assert.Equal(reported, _world.Log.Has("Card is : 9, level : 5"));
    }

    /// <summary>
    /// Driver A starts at level 1 with threshold 3. With 5 copies, 2 are left and level 2 asks for
    /// 6. With 2 copies the result stops at 0. A jump of two levels still spends just 3, not 3 + 6,
    /// so 7 copies leave 4 and level 3 asks for 9.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 2, 6)]
    [InlineData(2, 1, 0, 6)]
    [InlineData(7, 2, 4, 9)]
    public void A_level_change_spends_the_old_levels_threshold_and_takes_the_new_one(int copies, int nextLevel, int left, int newThreshold)
    {
        var card = CardFixtures.Card(CardFixtures.DriverA);
        card.Count = copies;

        card.SimplifiedLevelUp(nextLevel);

        Assert.Equal(1 + nextLevel, card.level);
        Assert.Equal(left, card.count);
        Assert.Equal(newThreshold, card.cardThreshold);
        Assert.Equal(BackendWorld.Now, card.acquisitionDate);
    }

    [Fact]
    public void Unlocking_a_car_keeps_its_blueprints_and_takes_the_threshold_of_its_class_and_rarity()
    {
        var car = CardFixtures.Card(CardFixtures.Car);
        // The COMMON row would give 2 here; a car takes its threshold from elsewhere.
        Assert.Equal(10, car.cardThreshold);
        car.Count = 40;

        car.SimplifiedLevelUp(1);

        Assert.Equal(2, car.level);
        // For a car, the level change spends no copies, and its stats stay at the catalogue value
        // too.
        Assert.Equal(40, car.count);
        Assert.Equal(100, car.FindStat("Acceleration"));
    }

    [Fact]
    public void Levelling_a_card_at_its_maximum_changes_nothing_and_saves_nothing()
    {
        _world.WithUser();
        var card = CardFixtures.Card(CardFixtures.DriverA);
        // Nine copies cover any RARE threshold but the last, so the refusal comes from the level
        // and not from a lack of copies.
        card.level = card.maxLevel;
        card.Count = 9;

        card.LevelUp(1);

        Assert.Equal(card.maxLevel, card.level);
        Assert.Equal(9, card.count);
        // A save would show up as a request, so an empty list proves that LevelUp returned before
        // saving.
        Assert.Empty(_world.Server.Sent);
    }

    /// <summary>
    /// A factor of 1.5 gives these values: 10, 15, 22.5 up to 23, 34.5 up to 35. Rounding at each
    /// level matters: 10 × 1.5³ is 33.75, which would end at 34 if rounded once.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 10f)]
    [InlineData(2, 15f, 10f)]
    [InlineData(3, 23f, 10f)]
    [InlineData(4, 35f, 10f)]
    public void Stats_grow_by_the_rarity_factor_rounded_up_each_level_but_objectives_never_grow(int level, float velocity, float objective)
    {
        var card = CardFixtures.Card(CardFixtures.DriverA);
        // Set before AssignLevel so that the card's own level and the argument agree.
        card.level = level;

        card.AssignLevel(level);

        Assert.Equal(velocity, card.FindStat("Velocity"));
        Assert.Equal(objective, card.FindStat("objective_position"));
    }

    [Fact]
    public void A_stat_the_catalogue_no_longer_defines_keeps_its_value_and_is_reported()
    {
        var card = CardFixtures.Card(CardFixtures.DriverA);
        // Added to the card only, so scaling finds no catalogue entry for it. The value stays at 4
        // and an error is logged, with no exception.
        card.itemStats.Add(new CharacterStats("Retired_Stat", 4));
        card.level = 3;

        card.AssignLevel(3);

        Assert.Equal(4f, card.FindStat("Retired_Stat"));
        Assert.True(_world.Log.Has("ERROR! NO STAT FOUND FOR LEVEL UP"));
    }

    [Fact]
    public void Total_count_adds_the_copies_spent_on_the_levels_reached()
    {
        var card = new Item { cardRarity = CardRarity.COMMON, level = 3, Count = 1 };

        // The card's own copy plus the first three COMMON entries, 2, 4 and 8, which gives 15. The
        // entry for the current level 3 is included.
        Assert.Equal(1 + 2 + 4 + 8, ItemLevelingService.Instance.TotalCount(card));
    }
}
