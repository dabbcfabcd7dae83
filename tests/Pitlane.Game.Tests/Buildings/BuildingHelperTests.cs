/*
 * Checks how BuildingHelper places a building type in its parent's flat slot list, and how it
 * converts slot lists of an older shape. A department owns four consecutive entries from its
 * offset, while a building answers with the whole list. The conversion works in place on the
 * dictionary, so those tests read their results from the one they passed in.
 */
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Tests.Buildings;

public sealed class BuildingHelperTests
{
    public static TheoryData<BuildingType, BuildingType, int, bool, int> Types => new()
    {
        // type, parent, model index, first department, slot offset in the parent's list (-1: the whole list)
        { BuildingType.FACTORY, BuildingType.FACTORY, 0, false, -1 },
        { BuildingType.CHASSIS, BuildingType.FACTORY, 0, true, 0 },
        { BuildingType.ENGINE, BuildingType.FACTORY, 1, false, 4 },
        { BuildingType.AERODYNAMICS, BuildingType.FACTORY, 2, false, 8 },
        { BuildingType.FIRST_DRIVER, BuildingType.DRIVER, 0, true, 0 },
        { BuildingType.SECOND_DRIVER, BuildingType.DRIVER, 0, true, 4 },
        { BuildingType.TRAINING, BuildingType.DRIVER, 1, false, 8 },
        { BuildingType.RECYCLING, BuildingType.RESEARCH, 1, false, 4 },
        { BuildingType.RESEARCH_TEAM, BuildingType.RESEARCH, 0, true, 0 },
        { BuildingType.RACE_INTEL, BuildingType.RACING_CREW, 1, false, 4 },
        { BuildingType.STAFF, BuildingType.HUMAN_RESOURCES, 1, false, 4 },
        { BuildingType.LASTENUM, BuildingType.EMPTY, 0, false, -1 },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_type_knows_its_building_place_and_slots(BuildingType type, BuildingType parent, int index, bool first, int offset)
    {
        Assert.Equal(parent, BuildingHelper.GetParentBuildingOrEmpty(type));
        Assert.Equal(index, BuildingHelper.DepartmentIndex(type));
        Assert.Equal(first, BuildingHelper.IsFirstDepartment(type));
        Assert.Equal(offset, BuildingHelper.SlotOffset(type));
    }

    [Fact]
    public void A_departments_slots_are_a_copy_and_a_buildings_are_its_own_list()
    {
        var slots = new Dictionary<BuildingType, List<int>> { [BuildingType.RESEARCH] = [0, 0, 75000, 100000, 0, 9, 150000, 180000] };
        // RECYCLING sits in RESEARCH's list at offset 4, so entries 4 to 7 come back.
        var recycling = BuildingHelper.GetDepartmentSlots(BuildingType.RECYCLING, slots)!;
        Assert.Equal([0, 9, 150000, 180000], recycling);
        recycling[0] = 123;
        Assert.Equal(0, slots[BuildingType.RESEARCH][4]);
        // Offset -1 hands out the dictionary's own list, so this write must show in it.
        BuildingHelper.GetDepartmentSlots(BuildingType.RESEARCH, slots)![4] = 7;
        Assert.Equal(7, slots[BuildingType.RESEARCH][4]);
        Assert.Null(BuildingHelper.GetDepartmentSlots(BuildingType.LASTENUM, slots));
    }

    /// <summary>
    /// Zeros stay zero, and a locked entry takes the price of its position. In the racing crew row,
    /// [0, 0, 0, 0] and [0, 1, 1, 1] first swap, then the 1s at positions 2 and 3 become 60000 and
    /// 90000, while the one at position 1 stays 1.
    /// </summary>
    public static TheoryData<string, BuildingType, int[], int[]> Conversions => new()
    {
        // what, list, old entries, converted entries
        { "an 8-slot driver list gains its training block", BuildingType.DRIVER, [0, 0, 5, 5, 0, 0, 5, 5], [0, 0, 30000, 60000, 0, 0, 30000, 60000, 0, 0, 90000, 130000] },
        { "racing crew halves change places before re-pricing", BuildingType.RACING_CREW, [0, 0, 0, 0, 0, 1, 1, 1], [0, 1, 60000, 90000, 0, 0, 0, 0] },
        { "marketing's locked slots take today's prices", BuildingType.MARKETING, [0, 0, 2, 2, 0, 0, 2, 2], [0, 0, 30000, 60000, 0, 0, 60000, 90000] },
        { "an open research slot stays open", BuildingType.RESEARCH, [0, 0, 0, 4, 0, 0, 4, 0], [0, 0, 0, 100000, 0, 0, 150000, 0] },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Older_slot_lists_are_re_priced(string what, BuildingType list, int[] old, int[] converted)
    {
        _ = what;
        // Copied into a new list because the conversion can lengthen it, as the driver row grows
        // from 8 to 12 entries.
        var slots = new Dictionary<BuildingType, List<int>> { [list] = [.. old] };
        BuildingHelper.ConvertBuildingSlots(slots);
        Assert.Equal(converted, slots[list]);
    }

    [Fact]
    public void The_part_lists_merge_into_the_factory_in_chassis_engine_aero_order()
    {
        var slots = new Dictionary<BuildingType, List<int>>
        {
            [BuildingType.FACTORY] = [-1],
            [BuildingType.CHASSIS] = [0, 0, 1, 1],
            [BuildingType.ENGINE] = [0, 0, 0, 1],
            [BuildingType.AERODYNAMICS] = [0, 1, 1, 1],
        };
        BuildingHelper.ConvertBuildingSlots(slots);
        // Chassis fills entries 0 to 3, engine 4 to 7 and aerodynamics 8 to 11; the factory's
        // former -1 is gone. Engine's only locked entry, its fourth, lands at index 7 as 75000.
        Assert.Equal([0, 0, 30000, 60000, 0, 0, 0, 75000, 0, 1, 75000, 100000], slots[BuildingType.FACTORY]);
        Assert.Empty(slots[BuildingType.CHASSIS]);
        Assert.Empty(slots[BuildingType.AERODYNAMICS]);
    }
}
