/*
 * Checks the orders that InventorySort gives to a list of cards. SortItemsBy changes the list it
 * is given, and AddItemsOrderedBy merges further cards into a list by the same option. Cards come
 * from the local Card helper with just the fields that a case needs. The catalogue is loaded
 * because booster order depends on which cards the boosters hold.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Cards;

[Collection(BackendCollection.Name)]
public sealed class CardSortingTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a new card, unlike CardFixtures.Card, which looks one up. The stats share the name
    /// "S", since the power order uses just their values.
    /// </summary>
    private static Item Card(int id, InventoryItem type = InventoryItem.ENGINE, CardRarity rarity = CardRarity.COMMON,
        Subcategory subcategory = Subcategory.DEFAULT, bool used = false, int count = 0, params float[] stats) =>
        new()
        {
            id = id,
            itemType = type,
            cardRarity = rarity,
            subcategory = subcategory,
            isUsed = used,
            count = count,
            itemStats = stats.Select(v => new CharacterStats { name = "S", value = v }).ToList(),
        };

    /// <summary>
    /// Inputs are arranged so that a wrong rule gives another order. For power, 10.9 and 5.5 are
    /// floored to 10 + 5 = 15, below 16; unfloored, their 16.4 would beat 16.2. For owned, card 3
    /// with one copy precedes card 1 with three, because having copies counts and their number does
    /// not. Card 2 leads with no copies at all, as it is equipped.
    /// </summary>
    public static TheoryData<string, InventorySortOptions, Item[], int[]> Orders => new()
    {
        {
            "cars first, then higher rarity", InventorySortOptions.RARITY,
            [Card(1, InventoryItem.ENGINE, CardRarity.EPIC), Card(2, InventoryItem.DRIVER, CardRarity.LEGENDARY), Card(3, InventoryItem.CAR)],
            [3, 2, 1]
        },
        {
            "type, then subcategory number", InventorySortOptions.ITEMTYPE,
            [Card(1, subcategory: Subcategory.GEARBOX), Card(2, subcategory: Subcategory.EXHAUST), Card(3, InventoryItem.CAR)],
            [3, 2, 1]
        },
        {
            "power is the sum of floored stats, highest first", InventorySortOptions.POWER,
            [Card(1, stats: [10.9f, 5.5f]), Card(2, stats: [16.2f])],
            [2, 1]
        },
        {
            "equipped, then with copies, then rarity", InventorySortOptions.OWNED,
            [Card(1, count: 3), Card(2, used: true), Card(3, rarity: CardRarity.LEGENDARY, count: 1), Card(4)],
            [2, 3, 1, 4]
        },
        { "id ascending", InventorySortOptions.ID, [Card(9), Card(2), Card(5)], [2, 5, 9] },
        { "an unknown option leaves the order", (InventorySortOptions)42, [Card(9), Card(2), Card(5)], [9, 2, 5] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_option_orders_the_cards_its_way(string caseName, InventorySortOptions option, Item[] cards, int[] ids)
    {
        // The sort works in place, so it gets a copy and the theory data stays as written.
        var list = cards.ToList();

        InventorySort.SortItemsBy(list, option);

        // The case name is the failure message, since the data rows are hard to tell apart
        // otherwise.
        Assert.True(ids.SequenceEqual(list.Select(c => c.id)), caseName);
    }

    [Fact]
    public void Booster_order_keeps_every_owned_card_as_it_is()
    {
        var sponsor = Card(CardFixtures.Sponsor, count: 3);
        // Level 4 and three copies differ from a fresh catalogue card, so a sort that put
        // catalogue cards in the list would be noticed.
        sponsor.level = 4;
        var outside = Card(CardFixtures.Gearbox, count: 1);
        var engine = Card(CardFixtures.EngineBlock, count: 2);
        var driver = Card(CardFixtures.DriverA);
        var list = new List<Item> { sponsor, outside, engine, driver };

        InventorySort.SortItemsBy(list, InventorySortOptions.BUNDLE);

        // Starter holds the engine (common) and the driver (rare); Gold holds the sponsor (legendary);
        // the gearbox is in no booster and comes last.
        Assert.Equal([engine, driver, sponsor, outside], list);
        // Items are equal by id, so the comparison above would accept another record of the same
        // card. Only a reference check proves that it is the owned one.
        Assert.Same(sponsor, list[2]);
        Assert.Equal((4, 3), (list[2].level, list[2].count));
    }

    [Fact]
    public void Adding_cards_to_a_sorted_list_keeps_it_sorted()
    {
        var list = new List<Item> { Card(1), Card(5) };

        // The new cards are given out of order and fall both before and between the existing ones,
        // so appending them would fail.
        InventorySort.AddItemsOrderedBy(list, [Card(3), Card(0)], InventorySortOptions.ID);

        Assert.Equal([0, 1, 3, 5], list.Select(c => c.id));
    }
}
