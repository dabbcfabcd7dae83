using System.Globalization;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// The player level at which each car category opens, from the load-all constant
/// "CarCategoryUnlockLevels" (rising, the first 1). A category the table lacks opens at level 1.
/// </summary>
public static class CarCategoryUnlockLevels
{
    private static int[] s_levels = [];

    public static IReadOnlyList<int> Levels => s_levels;

    /// <summary>Takes the table when it rises from 1; otherwise logs and keeps none.</summary>
    public static void Load(IReadOnlyList<int>? levels)
    {
        if (levels is null || levels.Count == 0)
        {
            BackendEnvironment.Log.Error("CarCategoryUnlockLevels missing: every car category opens at level 1");
            s_levels = [];
            return;
        }

        if (levels[0] != 1 || levels.Zip(levels.Skip(1)).Any(p => p.Second <= p.First))
        {
            BackendEnvironment.Log.Error("CarCategoryUnlockLevels must rise from 1: every car category opens at level 1");
            s_levels = [];
            return;
        }

        s_levels = [.. levels];
    }

    /// <summary>The level track's unlock level once the level milestones are there; the load-all table before.</summary>
    public static int For(int category)
    {
        if (Progression.Tracks.TrackData.Existing is { CategoryUnlockLevel.Count: > 0 })
        {
            return Progression.Tracks.LevelProgressionController.CategoryLevel(category);
        }

        if (category >= 0 && category < s_levels.Length)
        {
            return s_levels[category];
        }

        BackendEnvironment.Log.Warning("no unlock level for car category " + category.ToString(CultureInfo.InvariantCulture) + ": 1");
        return 1;
    }
}
