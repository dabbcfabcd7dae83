/*
 * Stages of a building, from locked through construction to top level.
 */
namespace Pitlane.Game.Hq.Buildings;

public enum BuildingUnlockStatus
{
    LOCKED = 0,
    INITIAL_CONSTRUCTION = 1,
    WAITING_UPGRADE = 2,
    UPGRADE_CONSTRUCTION = 3,
    MAXLEVEL = 4,
}
