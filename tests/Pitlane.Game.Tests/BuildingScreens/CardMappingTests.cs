/*
 * Checks the lookups that place a card and the filters that let a slot take it. The Cards table
 * drives the first theory: ItemToBuildingMapper turns a card's type and subcategory into a
 * building, an inventory group and a list of departments. The remaining tests look at the mapper's
 * shared filter lists, then build FilterList and SlotFilter objects by hand and put cards or bare
 * type values to them. No game world is started: the mapper answers from static data, and each
 * hand-built filter belongs to its own test.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>Where each kind of card belongs, and what slot filters take.</summary>
public sealed class CardMappingTests
{
    /// <summary>
    /// A gt of -1 marks a card of any class, which filters of every class tested below accept.
    /// </summary>
    private static Item Card(InventoryItem type, Subcategory sub, int gt = -1) => new() { itemType = type, subcategory = sub, gTcategory = gt };

    /// <summary>
    /// Columns are type, subcategory, expected building, group and departments, the last compared
    /// in order. The three answers are independent: the last three rows still have a building
    /// although their group is OTHER and no department takes them.
    /// </summary>
    public static TheoryData<InventoryItem, Subcategory, BuildingType, InventoryGroup, BuildingType[]> Cards => new()
    {
        { InventoryItem.MARKETING, Subcategory.PUBLIC_RELATION, BuildingType.MARKETING, InventoryGroup.PUBLIC_RELATION, [BuildingType.SPONSOR, BuildingType.MERCHANDISING] },
        { InventoryItem.MARKETING, Subcategory.BUSINESS_DEVELOPER, BuildingType.MARKETING, InventoryGroup.SPONSOR, [BuildingType.SPONSOR] },
        { InventoryItem.MARKETING, Subcategory.SPONSOR, BuildingType.MARKETING, InventoryGroup.SPONSOR, [BuildingType.SPONSOR] },
        { InventoryItem.MARKETING, Subcategory.MARKETING_DEVELOPER, BuildingType.MARKETING, InventoryGroup.MERCHANDISING, [BuildingType.MERCHANDISING] },
        { InventoryItem.CHASSIS, Subcategory.HEAD_OF_CHASSIS, BuildingType.FACTORY, InventoryGroup.FACTORY_HEAD, [BuildingType.CHASSIS] },
        { InventoryItem.BRAKES, Subcategory.BRAKE, BuildingType.FACTORY, InventoryGroup.CHASSIS, [BuildingType.CHASSIS] },
        { InventoryItem.AERO, Subcategory.DIFFUSER, BuildingType.FACTORY, InventoryGroup.AERODYNAMICS, [BuildingType.AERODYNAMICS] },
        { InventoryItem.RACING_CREW, Subcategory.STRATEGY_ENGINEER, BuildingType.RACING_CREW, InventoryGroup.PITLANE_CREW, [BuildingType.PITLANE_CREW] },
        { InventoryItem.DRIVER, Subcategory.MENTAL_COACH, BuildingType.DRIVER, InventoryGroup.DRIVER_COACH, [BuildingType.FIRST_DRIVER, BuildingType.SECOND_DRIVER] },
        { InventoryItem.RESEARCH, Subcategory.RESEARCHER_AERO, BuildingType.RESEARCH, InventoryGroup.RESEARCH_TEAM, [BuildingType.RESEARCH] },
        { InventoryItem.CAR, Subcategory.DEFAULT, BuildingType.FACTORY, InventoryGroup.OTHER, [] },
        { InventoryItem.LIVERY, Subcategory.DEFAULT, BuildingType.FACTORY, InventoryGroup.OTHER, [] },
        { InventoryItem.DRIVER, Subcategory.MALUS, BuildingType.DRIVER, InventoryGroup.OTHER, [] },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_has_its_building_group_and_departments(InventoryItem type, Subcategory sub, BuildingType building, InventoryGroup group, BuildingType[] departments)
    {
        var card = Card(type, sub);
        Assert.Equal(building, ItemToBuildingMapper.ItemToBuildingMapped(card));
        Assert.Equal(group, ItemToBuildingMapper.ItemToInventoryMapped(card));
        Assert.Equal(departments, ItemToBuildingMapper.ItemToDepartmentsMapped(card));
        // Two calls must hand out two separate lists, so a caller that changes its answer can't
        // alter the next one. This runs for the rows without departments too, so one shared empty
        // list would fail.
        Assert.NotSame(ItemToBuildingMapper.ItemToDepartmentsMapped(card), ItemToBuildingMapper.ItemToDepartmentsMapped(card));
    }

    [Fact]
    public void Buildings_list_their_groups_in_order_and_share_their_filter_lists()
    {
        Assert.Equal([InventoryGroup.FACTORY_HEAD, InventoryGroup.CHASSIS, InventoryGroup.ENGINE, InventoryGroup.AERODYNAMICS],
            ItemToBuildingMapper.BuildingToInventoryGroupMapped(BuildingType.FACTORY));
        Assert.Equal([InventoryGroup.SPONSOR, InventoryGroup.MERCHANDISING, InventoryGroup.PUBLIC_RELATION],
            ItemToBuildingMapper.BuildingToInventoryGroupMapped(BuildingType.MARKETING));
        // A building without groups of its own answers OTHER, not an empty list.
        Assert.Equal([InventoryGroup.OTHER], ItemToBuildingMapper.BuildingToInventoryGroupMapped(BuildingType.HUMAN_RESOURCES));
        // The list handed out is the very entry in Filters, so changing it changes it for everyone
        // who asks, and the positions 6 and 7 are fixed: an entry inserted before them breaks
        // these lines.
        Assert.Same(ItemToBuildingMapper.Filters[6], ItemToBuildingMapper.GetFilterList(BuildingType.MARKETING));
        Assert.Same(ItemToBuildingMapper.Filters[7], ItemToBuildingMapper.GetFilterList(BuildingType.RESEARCH));
        // A building without slot filters gives null, which callers have to check for.
        Assert.Null(ItemToBuildingMapper.GetFilterList(BuildingType.HUMAN_RESOURCES));
        Assert.Equal(InventoryItem.AERO, ItemToBuildingMapper.GetFilterList(BuildingType.AERODYNAMICS)!.slotFilters[0].itemCategory);
    }

    /// <summary>
    /// Columns are the card's class, the filter's class and the answer. The rule is not symmetric:
    /// a card of class -1 passes a filter of class 2, while a card of class 1 is refused by a
    /// filter of class -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, -1, false)]
    [InlineData(1, 2, false)]
    [InlineData(-1, -1, true)]
    [InlineData(-1, 1, true)]
    [InlineData(-1, 2, true)]
    public void A_class_filter_takes_its_own_class_and_cards_of_any_class(int cardGt, int filterGt, bool takes)
    {
        var filters = new FilterList();
        // The filter names DEFAULT and the card is a GEARBOX, so DEFAULT has to stand for other
        // subcategories as well. That leaves the class as the one thing deciding the answer.
        filters.AddFilter(new SlotFilter(InventoryItem.ENGINE, [Subcategory.DEFAULT], filterGt));
        Assert.Equal(takes, filters.MatchesFilters(Card(InventoryItem.ENGINE, Subcategory.GEARBOX, cardGt)));
        Assert.Equal(takes, filters.MatchesFilters(InventoryItem.ENGINE, Subcategory.GEARBOX, cardGt));
    }

    [Fact]
    public void An_empty_subcategory_list_takes_an_owned_card_but_no_catalogue_entry()
    {
        var filters = new FilterList();
        filters.AddFilter(new SlotFilter(InventoryItem.DRIVER, []));
        Assert.True(filters.MatchesFilters(Card(InventoryItem.DRIVER, Subcategory.DRIVER)));
        // The same empty list gives opposite answers: the overload taking an Item reads it as no
        // restriction, the one taking loose values as nothing allowed. The overload with a type
        // alone doesn't look at subcategories.
        Assert.False(filters.MatchesFilters(InventoryItem.DRIVER, Subcategory.DRIVER, -1));
        Assert.True(filters.MatchesFilters(InventoryItem.DRIVER));
        Assert.False(filters.MatchesFilters(InventoryItem.CAR));
    }

    [Fact]
    public void Filters_differing_only_in_class_are_equal_and_copies_are_their_own()
    {
        var a = new FilterList { buildingType = BuildingType.CHASSIS };
        a.AddFilter(new SlotFilter(InventoryItem.CHASSIS, [Subcategory.SUSPENSION, Subcategory.STEERING], 1));
        var b = new FilterList { buildingType = BuildingType.ENGINE };
        b.AddFilter(new SlotFilter(InventoryItem.CHASSIS, [Subcategory.SUSPENSION, Subcategory.STEERING], 2));
        // The two lists also differ in buildingType, which equality must ignore just as it ignores
        // the class.
        Assert.True(a.Equals(b));
        // The cast picks the object overload, which has to answer false for a foreign type and not
        // throw.
        Assert.False(a.Equals((object)"a list"));
        var reversed = new FilterList();
        // No class is given here, but equality ignores it, so the order of the subcategories is
        // what makes the lists differ.
        reversed.AddFilter(new SlotFilter(InventoryItem.CHASSIS, [Subcategory.STEERING, Subcategory.SUSPENSION]));
        Assert.False(a.Equals(reversed));

        var copy = a.Copy();
        // Changing a filter inside the copy shows that Copy duplicates the SlotFilter objects too,
        // not just the list holding them.
        copy.slotFilters[0].GTcategory = 3;
        Assert.Equal(1, a.slotFilters[0].GTcategory);
    }
}
