/*
 * Checks the rules that an Item keeps by itself: copy counts, names, upgradability, stat lookup,
 * equality and being equipped. Cards are built by hand, so no catalogue is loaded. The world is
 * still needed, because Item reaches the clock, the log, the events and the user's tutorial state
 * through it. Counts are written through the Count property, which applies the limits tested here.
 */
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Cards;

[Collection(BackendCollection.Name)]
public sealed class CardModelTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Negative values are stored as 0, and 0 stays 0, so callers may subtract without checking
    /// first.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void Writing_a_copy_count_never_stores_less_than_none_nor_makes_one_from_nothing(int written, int stored)
    {
        var card = new Item { Count = written };

        Assert.Equal(stored, card.Count);
    }

    /// <summary>
    /// Spending the last copies is allowed: 2 - 2 gives 0. Going below zero is refused as a whole:
    /// with 2 held and 5 asked, none is taken and the result is false.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true, 5)]
    [InlineData(2, -2, true, 0)]
    [InlineData(2, -5, false, 2)]
    [InlineData(0, -1, false, 0)]
    public void Adding_copies_spends_only_what_the_card_holds(int held, int amount, bool accepted, int left)
    {
        var card = new Item { Count = held };

        var result = card.AddCard(amount);

        Assert.Equal(accepted, result);
        Assert.Equal(left, card.Count);
        // A refused call must leave the acquisition date alone too, so here it is still the
        // default.
        Assert.Equal(accepted ? BackendWorld.Now : default, card.acquisitionDate);
    }

    [Fact]
    public void A_name_is_held_in_upper_case_and_its_display_text_is_looked_up_by_that()
    {
        // Replaces the text lookup with one that wraps the key, so the assertion shows which key
        // was asked for.
        BackendEnvironment.Localize = key => "<" + key + ">";
        var card = new Item { Name = "Rookie gt" };

        Assert.Equal("ROOKIE GT", card.Name);
        Assert.Equal("<ItemType.ROOKIE GT>", card.DisplayName);
    }

    [Fact]
    public void A_missing_name_is_refused_with_the_cards_id()
    {
        var card = new Item { id = 77 };

        // The id is set beforehand because the log line written before the exception names it.
        Assert.Throws<ArgumentNullException>(() => card.Name = null);
        Assert.True(_world.Log.Has("No value for item : 77"));
    }

    [Fact]
    public void A_building_card_has_no_display_name_and_is_never_upgradable()
    {
        // Ten copies against a threshold of 1 would pass the normal check, so the false below
        // comes from the BUILDING type.
        var card = new Item { itemType = InventoryItem.BUILDING, Count = 10, cardThreshold = 1 };

        Assert.Equal("SHOULDN'T HAPPEN", card.DisplayName);
        Assert.False(card.IsUpgradable);
        // One line comes from reading DisplayName and one from IsUpgradable, so a further read of
        // either in this test would change the count.
        Assert.Equal(2, _world.Log.Lines.Count(l => l.Contains("Building shouldn't be used as items.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows pick values from across the enumeration, with people and other kinds mixed, so a
    /// new subcategory needs its own decision in IsHuman.
    /// </summary>
    [Theory]
    [InlineData(Subcategory.DEFAULT, false)]
    [InlineData(Subcategory.DRIVER, true)]
    [InlineData(Subcategory.SIMULATOR, false)]
    [InlineData(Subcategory.MECHANICS, true)]
    [InlineData(Subcategory.RESEARCHER_AERO, true)]
    [InlineData(Subcategory.PUBLIC_RELATION, true)]
    [InlineData(Subcategory.SPONSOR, false)]
    [InlineData(Subcategory.BLUE_PRINT, false)]
    [InlineData(Subcategory.MALUS, false)]
    public void Only_people_are_human(Subcategory subcategory, bool human)
    {
        Assert.Equal(human, new Item { subcategory = subcategory }.IsHuman);
    }

    /// <summary>
    /// Reaching the threshold exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(2, 3, false)]
    public void A_card_is_upgradable_once_its_copies_reach_the_threshold(int copies, int threshold, bool upgradable)
    {
        Assert.Equal(upgradable, new Item { Count = copies, cardThreshold = threshold }.IsUpgradable);
    }

    [Fact]
    public void Special_stats_are_read_by_name_in_any_case_truncated_and_only_from_the_right_kind_of_card()
    {
        // Two stats match the same name when case is ignored. The first one wins: the result is
        // 212, not 50 and not the sum.
        var car = CardFixtures.Hand(InventoryItem.CAR, ("top_speed", 212.9f), ("TOP_SPEED", 50f));
        var driver = CardFixtures.Hand(InventoryItem.DRIVER, ("Top_Speed", 212.9f), ("velocity", 9.99f));

        Assert.Equal(212, car.GetSpecialCarStat(CAR_STAT.TOP_SPEED));
        // A stat that the card lacks reads as 0.
        Assert.Equal(0, car.GetSpecialCarStat(CAR_STAT.HANDLING));
        // The driver does hold a Top_Speed, but the car lookup gives 0 for any card that is not a
        // car, as here.
        Assert.Equal(0, driver.GetSpecialCarStat(CAR_STAT.TOP_SPEED));
        Assert.Equal(9, driver.GetSpecialDriverStat(DRIVER_STAT.VELOCITY));
    }

    /// <summary>
    /// Lists compare with Equals and so find a card by id alone. A HashSet compares hash codes
    /// first, and those differ between two records, so it cannot be used to remove duplicates by
    /// id.
    /// </summary>
    [Fact]
    public void Cards_are_equal_by_id_but_a_hash_set_keeps_different_records_apart()
    {
        var a = new Item { id = 5, level = 1 };
        var b = new Item { id = 5, level = 4 };

        Assert.True(a.Equals(b));
        Assert.False(a.Equals(null));
        Assert.Contains(b, new List<Item> { a });
        Assert.Equal(2, new HashSet<Item> { a, b }.Count);
    }

    [Fact]
    public void Equipping_a_car_at_the_car_step_tells_listeners_and_advances_the_tutorial()
    {
        // The tutorial moves on only from a matching step, so the user must stand at HQ_EQUIP_CAR
        // before SetUsed runs.
        _world.WithUser(TutorialState.HQ_EQUIP_CAR);
        var seen = new List<Item>();
        _world.Events.AddListener<OnItemStateChanged>(e => seen.Add(e.Item));
        var car = new Item { id = 1, itemType = InventoryItem.CAR };

        Assert.True(car.SetUsed(true));

        // Listeners receive the card itself, once, and not a copy.
        Assert.Same(car, Assert.Single(seen));
        Assert.Equal((int)TutorialState.HQ_EQUIP_CAR_ANIM, _world.Users.GetUserTutorialState());
    }

    [Fact]
    public void Its_text_names_type_id_name_and_copies()
    {
        var card = new Item { id = 3, itemType = InventoryItem.ENGINE, Name = "v8", Count = 2 };

        Assert.Equal("This is a basic item. ITEMTYPE : ENGINE ID : 3 name : V8 count : 2", card.ToString());
    }
}
