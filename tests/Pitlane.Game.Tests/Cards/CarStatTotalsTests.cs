/*
 * Checks how a car's stats are summed with its parts and held within the car's cap, and how a
 * single card stat is added to its upgrades. Cards are built by hand with named stats, passed to
 * CarInventory or CardStatCalculator, and the results compared with worked numbers. A BackendWorld
 * is created for each test case and disposed after it; its log is read where a warning is
 * expected.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Cards;

[Collection(BackendCollection.Name)]
public sealed class CarStatTotalsTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Flat bonuses come before percentages: (100 + 20) * 1.1 = 132, not 130. In the proportional
    /// cut, 600 exceeds the cap of 500 by 100: acceleration holds half the sum and loses 50, the
    /// others lose 16.67 truncated to 16, and handling gets what is left, 500 - 250 - 84 - 84 = 82,
    /// while its reported excess stays 16.
    /// </summary>
    public static TheoryData<string, float[], (string, float)[], float[]> Totals => new()
    {
        // car: acceleration, top speed, reliability, handling, cap; parts; result: acc, top, rel, han, excesses
        { "under the cap", [100, 100, 100, 100, 500], [], [100, 100, 100, 100, 0, 0, 0, 0] },
        { "flat bonus and percentage", [100, 100, 100, 100, 500], [("ACCELERATION", 20), ("ACCELERATION_MULTIPLIER", 10)], [132, 100, 100, 100, 0, 0, 0, 0] },
        { "even cut", [200, 200, 200, 200, 600], [], [150, 150, 150, 150, 50, 50, 50, 50] },
        { "proportional cut, handling takes the rest", [300, 100, 100, 100, 500], [], [250, 84, 84, 82, 50, 16, 16, 16] },
        { "exactly at the cap", [100, 100, 100, 200, 500], [], [100, 100, 100, 200, 0, 0, 0, 0] },
        { "names in any case", [100, 100, 100, 100, 1000], [("top_speed", 5), ("Handling_Multiplier", 50), ("reliability", 1)], [100, 105, 101, 150, 0, 0, 0, 0] },
        { "a car's own stats truncate", [99.9f, 100, 100, 100, 500], [], [99, 100, 100, 100, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void Totals_add_the_parts_then_hold_the_sum_within_the_cap(string caseName, float[] car, (string, float)[] part, float[] expected)
    {
        var carCard = CardFixtures.Hand(InventoryItem.CAR,
            ("Acceleration", car[0]), ("Top_Speed", car[1]), ("Reliability", car[2]), ("Handling", car[3]), ("PIMAX", car[4]));
        // The null entry stands beside the real part, so these rows also show that empty slots are
        // skipped.
        var parts = part.Length == 0 ? new List<Item?>() : [CardFixtures.Hand(InventoryItem.ENGINE, part), null];

        var stats = CarInventory.getTotalCarStats(carCard, parts);

        Assert.True(expected.SequenceEqual([stats.acceleration, stats.topSpeed, stats.reliability, stats.handling,
            stats.excess_acc, stats.excess_top, stats.excess_rel, stats.excess_han]), caseName + ": " + stats);
        // A positive acceleration excess marks the rows that were cut; there the four stats must
        // add up to the cap exactly, despite the truncation.
        if (expected[4] > 0)
        {
            Assert.Equal(car[4], stats.acceleration + stats.topSpeed + stats.reliability + stats.handling);
        }
    }

    [Fact]
    public void A_car_without_a_cap_is_not_capped()
    {
        var car = CardFixtures.Hand(InventoryItem.CAR, ("Acceleration", 900f), ("Top_Speed", 900f));

        var stats = CarInventory.getTotalCarStats(car, []);

        // Without a PIMAX stat the sum of 1800 passes through whole and no excess is reported.
        Assert.Equal((900f, 900f, 0f), (stats.acceleration, stats.topSpeed, stats.excess_acc));
    }

    [Fact]
    public void Bonus_sums_compare_names_with_letter_case_unlike_the_totals()
    {
        var parts = new List<Item>
        {
            CardFixtures.Hand(InventoryItem.ENGINE, ("Acceleration", 3f)),
            CardFixtures.Hand(InventoryItem.AERO, ("ACCELERATION", 5f), ("Acceleration", 1f)),
        };
        var inventory = new CarInventory(parts);

        // Only the exact spelling counts here: 3 + 1 = 4, and the 5 under ACCELERATION is left
        // out.
        Assert.Equal(4f, inventory.getTotalAccelerationBonus());
        Assert.Equal(0f, inventory.getTotalTopSpeedBonus());
        var car = CardFixtures.Hand(InventoryItem.CAR, ("PIMAX", 1000f));
        // The totals ignore letter case but give 3 + 5 = 8, not 9: of the second card's two
        // spellings, only the 5 counts.
        Assert.Equal(8f, inventory.getTotalCarStats(car).acceleration);
    }

    [Fact]
    public void More_than_eighteen_parts_are_reported_and_used_all_the_same()
    {
        // Nineteen is one part over the limit. The constructor logs the error but keeps the list
        // whole, so the total is 19, well below the cap of 100.
        var parts = Enumerable.Range(0, 19).Select(_ => CardFixtures.Hand(InventoryItem.ENGINE, ("ACCELERATION", 1f))).ToList();

        var inventory = new CarInventory(parts);

        Assert.True(_world.Log.Has("ERROR! too many car items!"));
        Assert.Equal(19f, inventory.getTotalCarStats(CardFixtures.Hand(InventoryItem.CAR, ("PIMAX", 100f))).acceleration);
    }

    [Fact]
    public void A_single_stat_adds_the_cards_own_value_to_its_upgrades()
    {
        var card = CardFixtures.Hand(InventoryItem.DRIVER, ("Velocity", 10f));
        var upgrades = new List<Item?> { CardFixtures.Hand(InventoryItem.RACING_CREW, ("Velocity", 2f)), null, CardFixtures.Hand(InventoryItem.RACING_CREW, ("velocity", 9f)) };

        // 10 + 2 = 12: the null upgrade is skipped and the lower-case velocity does not match.
        // With null in place of the card, the bonus is still the upgrades' 2.
        Assert.Equal(12f, CardStatCalculator.GetCardStatWithBonus(card, "Velocity", upgrades));
        Assert.Equal(2f, CardStatCalculator.GetCardStatBonusFromUpgrades(null, "Velocity", upgrades));
    }
}
