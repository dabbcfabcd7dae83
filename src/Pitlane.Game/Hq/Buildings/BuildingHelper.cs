namespace Pitlane.Game.Hq.Buildings;

/// <summary>Conversions of saved building tables from the older, smaller layout.</summary>
public static class BuildingHelper
{
    public const int BuildingCount = (int)BuildingType.LASTENUM + 1;

    /// <summary>A 22-entry level array from an older level list of at least 11 entries.</summary>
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

    /// <summary>Joins the older separate part departments' slot lists into the factory's.</summary>
    public static void ConvertBuildingSlots(Dictionary<BuildingType, List<int>> slots)
    {
        if (!slots.TryGetValue(BuildingType.FACTORY, out var factory))
        {
            factory = [];
            slots[BuildingType.FACTORY] = factory;
        }

        foreach (var part in new[] { BuildingType.CHASSIS, BuildingType.ENGINE, BuildingType.AERODYNAMICS })
        {
            if (slots.TryGetValue(part, out var list))
            {
                factory.AddRange(list.Where(id => id != -1));
                list.Clear();
            }
        }
    }
}
