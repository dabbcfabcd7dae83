using Pitlane.Game.Clock;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// Tells a building's state from its level and its running orders; the player service makes one at
/// the first headquarters load.
/// </summary>
public sealed class UnlockService
{
    public const int MaxLevel = 3;

    public BuildingUnlockStatus GetUnlockStatus(BuildingType type, IReadOnlyDictionary<BuildingType, int> levels, TimeService time)
    {
        var level = levels.GetValueOrDefault(type);
        if (level <= 0)
        {
            return BuildingUnlockStatus.LOCKED;
        }
        if (CreationService.FindOrder(time.timeEvents, CreationService.ConstructEventId, (int)type) is not null)
        {
            return BuildingUnlockStatus.INITIAL_CONSTRUCTION;
        }
        if (CreationService.FindOrder(time.timeEvents, CreationService.UpgradeEventId, (int)type) is not null)
        {
            return BuildingUnlockStatus.UPGRADE_CONSTRUCTION;
        }
        return level < MaxLevel ? BuildingUnlockStatus.WAITING_UPGRADE : BuildingUnlockStatus.MAXLEVEL;
    }

    public BuildingUnlockStatus GetUnlockStatus(BuildingType type) =>
        GetUnlockStatus(type, Player.UserService.Instance.BuildingLevels, TimeService.Instance);
}
