using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Progression;

/// <summary>The player levels that open the headquarters' departments; a department missing here opens at level 100.</summary>
public static class ProgressionController
{
    public const int UnknownUnlockLevel = 100;

    public static Dictionary<BuildingType, int> BuildingUnlockLevels { get; } = [];

    public static int UnlockLevelOf(BuildingType department) =>
        BuildingUnlockLevels.TryGetValue(department, out var level) ? level : UnknownUnlockLevel;
}
