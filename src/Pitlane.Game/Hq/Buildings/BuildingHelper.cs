using Pitlane.Game.Backend;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// Which building owns which department, where a department's four slots lie in its building's
/// slot list, and the conversion of saved building tables from the older, smaller layout.
/// </summary>
public static class BuildingHelper
{
    public const int BuildingCount = (int)BuildingType.LASTENUM + 1;

    public const int SlotsPerDepartment = 4;

    /// <summary>The building that owns a type; EMPTY (with an error line) for EMPTY, LASTENUM and unknown numbers.</summary>
    public static BuildingType GetParentBuilding(BuildingType department) => department switch
    {
        BuildingType.FACTORY or BuildingType.CHASSIS or BuildingType.ENGINE or BuildingType.AERODYNAMICS => BuildingType.FACTORY,
        BuildingType.DRIVER or BuildingType.FIRST_DRIVER or BuildingType.SECOND_DRIVER or BuildingType.TRAINING => BuildingType.DRIVER,
        BuildingType.RACING_CREW or BuildingType.PITLANE_CREW or BuildingType.RACE_INTEL => BuildingType.RACING_CREW,
        BuildingType.MARKETING or BuildingType.SPONSOR or BuildingType.MERCHANDISING => BuildingType.MARKETING,
        BuildingType.RESEARCH or BuildingType.RESEARCH_TEAM or BuildingType.RECYCLING => BuildingType.RESEARCH,
        BuildingType.HUMAN_RESOURCES or BuildingType.RECRUITMENT or BuildingType.STAFF => BuildingType.HUMAN_RESOURCES,
        _ => NoParent(),
    };

    /// <summary>The parent, or EMPTY without the error line, for loops over every type.</summary>
    public static BuildingType GetParentBuildingOrEmpty(BuildingType type) =>
        type is > BuildingType.EMPTY and < BuildingType.LASTENUM ? GetParentBuilding(type) : BuildingType.EMPTY;

    private static BuildingType NoParent()
    {
        BackendEnvironment.Log.Error("This building has no parent. It probably shouldn't exist");
        return BuildingType.EMPTY;
    }

    /// <summary>Whether the type is one of the five buildings the headquarters shows (or human resources): its own parent.</summary>
    public static bool IsBuilding(BuildingType type) => type is BuildingType.FACTORY or BuildingType.DRIVER or BuildingType.RACING_CREW
        or BuildingType.MARKETING or BuildingType.RESEARCH or BuildingType.HUMAN_RESOURCES;

    /// <summary>The departments a building has from the start: built at once and free when ordered.</summary>
    public static bool IsFirstDepartment(BuildingType type) => type is BuildingType.CHASSIS or BuildingType.FIRST_DRIVER
        or BuildingType.SECOND_DRIVER or BuildingType.SPONSOR or BuildingType.PITLANE_CREW or BuildingType.RESEARCH_TEAM or BuildingType.RECRUITMENT;

    /// <summary>The department's place in its building, which picks the building's model; both driver seats share 0.</summary>
    public static int DepartmentIndex(BuildingType type) => type switch
    {
        BuildingType.RECYCLING or BuildingType.TRAINING or BuildingType.MERCHANDISING or BuildingType.RACE_INTEL
            or BuildingType.STAFF or BuildingType.ENGINE => 1,
        BuildingType.AERODYNAMICS => 2,
        _ => 0,
    };

    /// <summary>Where the type's slots begin in its parent's list, or -1 for a building (its whole list) and types without slots.</summary>
    public static int SlotOffset(BuildingType type) => type switch
    {
        BuildingType.CHASSIS or BuildingType.FIRST_DRIVER or BuildingType.SPONSOR or BuildingType.PITLANE_CREW
            or BuildingType.RESEARCH_TEAM or BuildingType.RECRUITMENT => 0,
        BuildingType.ENGINE or BuildingType.SECOND_DRIVER or BuildingType.MERCHANDISING or BuildingType.RACE_INTEL
            or BuildingType.RECYCLING or BuildingType.STAFF => 4,
        BuildingType.AERODYNAMICS or BuildingType.TRAINING => 8,
        _ => -1,
    };

    /// <summary>
    /// A building's own stored slot list (writing to it changes the player's slots), a copy of a
    /// department's four-slot block (writing to it changes nothing), or null for types without slots.
    /// </summary>
    public static List<int>? GetDepartmentSlots(BuildingType type, IReadOnlyDictionary<BuildingType, List<int>> slots)
    {
        if (IsBuilding(type))
        {
            return slots.TryGetValue(type, out var own) ? own : null;
        }
        var offset = SlotOffset(type);
        if (offset < 0 || !slots.TryGetValue(GetParentBuilding(type), out var parent))
        {
            return null;
        }
        return [.. Enumerable.Range(offset, SlotsPerDepartment).Select(i => i < parent.Count ? parent[i] : -1)];
    }

    /// <summary>A 22-entry level array from an older level list of at least 11 entries (missing entries read 0).</summary>
    public static int[] ConvertBuildingLevels(IReadOnlyList<int> oldBuildingLevels)
    {
        var levels = new int[BuildingCount];
        int Old(int i) => i < oldBuildingLevels.Count ? oldBuildingLevels[i] : 0;
        foreach (var i in new[] { 1, 2, 3, 4, 7, 8, 9, 10 })
        {
            levels[i] = Old(i);
        }

        levels[11] = levels[12] = Old(2);
        levels[14] = levels[15] = Old(4);
        levels[16] = levels[17] = Old(3);
        levels[18] = Old(10);
        return levels;
    }

    /// <summary>
    /// Rewrites slot price lists of the older layout in place: the part departments' lists merge into
    /// the factory's, the racing crew's halves change places, the drivers get their training block,
    /// and locked slots take today's prices (open slots stay open). Entries a short list lacks are left out.
    /// </summary>
    public static void ConvertBuildingSlots(Dictionary<BuildingType, List<int>> slots)
    {
        List<int> List(BuildingType type)
        {
            if (!slots.TryGetValue(type, out var list))
            {
                list = [];
                slots[type] = list;
            }
            return list;
        }

        Reprice(List(BuildingType.CHASSIS), (2, 30000), (3, 60000));
        Reprice(List(BuildingType.ENGINE), (2, 45000), (3, 75000));
        Reprice(List(BuildingType.AERODYNAMICS), (2, 75000), (3, 100000));
        slots[BuildingType.FACTORY] = [.. Real(List(BuildingType.CHASSIS)), .. Real(List(BuildingType.ENGINE)), .. Real(List(BuildingType.AERODYNAMICS))];
        slots[BuildingType.CHASSIS] = [];
        slots[BuildingType.ENGINE] = [];
        slots[BuildingType.AERODYNAMICS] = [];

        Reprice(List(BuildingType.MARKETING), (2, 30000), (3, 60000), (6, 60000), (7, 90000));

        var crew = List(BuildingType.RACING_CREW);
        if (crew.Count >= 8)
        {
            var front = crew.GetRange(0, 4);
            crew.RemoveRange(0, 4);
            crew.InsertRange(4, front);
        }
        Reprice(crew, (2, 60000), (3, 90000), (6, 90000), (7, 130000));

        Reprice(List(BuildingType.RESEARCH), (2, 75000), (3, 100000), (6, 150000), (7, 180000));

        var drivers = List(BuildingType.DRIVER);
        drivers.RemoveAll(v => v < 0);
        while (drivers.Count < 12)
        {
            drivers.Add(1);
        }
        Reprice(drivers, (2, 30000), (3, 60000), (6, 30000), (7, 60000), (8, 0), (9, 0), (10, 90000), (11, 130000));
    }

    // The saved "no list" marker [-1] holds no slot.
    private static IEnumerable<int> Real(List<int> list) => list.Where(v => v >= 0);

    private static void Reprice(List<int> list, params (int Index, int Price)[] prices)
    {
        foreach (var (index, price) in prices)
        {
            if (index < list.Count && list[index] > 0)
            {
                list[index] = price;
            }
        }
    }
}
