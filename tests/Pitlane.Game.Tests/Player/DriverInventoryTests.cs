/*
 * Covers two things: how DriverInventory adds up a stat over the cards belonging to one driver
 * slot, and what the driver and manager generators produce. The generators draw through the static
 * GeneratorNames.Range, which one test replaces with fixed draws and restores, while another
 * samples the real draws many times.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Player;

[Collection(BackendCollection.Name)]
public sealed class DriverInventoryTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, 6f)]
    [InlineData(5, 4f)]
    [InlineData(0, 12f)]
    [InlineData(2, 0f)]
    public void Each_driver_sums_only_its_own_group_of_slots(int driverSlot, float total)
    {
        var cards = new List<Item?>();
        foreach (var slot in new[] { 1, 3, 4, 5, 8, 9 })
        {
            // Only the exact name counts: one matched "velocity" would add 100. At 2 per card, 6
            // means three cards, 4 means two, 12 for slot 0 means all six, and 0 none.
            var card = CardFixtures.Hand(InventoryItem.DRIVER, ("Velocity", 2f), ("velocity", 100f));
            card.slot = slot;
            cards.Add(card);
        }

        // An empty entry in the list must be skipped, not cause a failure.
        cards.Add(null);

        Assert.Equal(total, DriverInventory.GetTotalBonus(cards, "Velocity", driverSlot));
    }

    [Fact]
    public void A_generated_driver_is_a_rare_first_level_card_named_in_capitals()
    {
        var draws = new Queue<int>([3, 5, 40, 50, 60]);
        var saved = GeneratorNames.Range;
        // A range with a single possible answer returns it without using up a draw. Other calls
        // take the next of the five queued numbers, and a sixth would throw on the empty queue, so
        // added or reordered draws show up here.
        GeneratorNames.Range = (min, max) => min == max || max - min == 1 ? min : draws.Dequeue();
        try
        {
            var driver = new DriverGenerator().GenerateDriver(77);

            Assert.Equal("MICHAEL WALKER", driver.Name);
            Assert.Equal((1, 0, 77, CardRarity.RARE, 5), (driver.level, driver.count, driver.iconId, driver.cardRarity, driver.maxLevel));
            Assert.Equal("This is the driver MICHAEL WALKER", driver.description);
            Assert.Equal(["SPEED", "REGULARITY", "MENTAL"], driver.itemStats.Select(s => s.name));
        }
        finally
        {
            // Range is static, so the fixed draws would leak into later tests if an assertion
            // failed before this point.
            GeneratorNames.Range = saved;
        }
    }

    [Fact]
    public void Generated_stats_and_icons_stay_within_their_ranges()
    {
        var drivers = new DriverGenerator();
        var managers = new ManagerGenerator();
        for (var i = 0; i < 200; i++)
        {
            var stats = drivers.GenerateStats();
            Assert.InRange(stats[0].value, 20f, 79f);
            Assert.InRange(stats[1].value, 20f, 99f);
            Assert.InRange(stats[2].value, 40f, 79f);
            Assert.Matches("^m(0[1-9]|10)$", managers.GenerateRandomIconId());
            Assert.InRange(drivers.GenerateRandomIconId(), 1, 10);
        }

        var manager = managers.GenerateManager(InventoryItem.RACING_CREW, 9);
        Assert.EndsWith(" is a manager", manager.description);
        Assert.Equal(manager.Name, manager.Name!.ToUpperInvariant());
    }
}
