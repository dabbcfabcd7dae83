/*
 * Fixes the source numbers explicitly; zero, the enum's default, has no name.
 */
namespace Pitlane.Game.Hq.Buildings;

public enum BuildingSource
{
    INVENTORY = 2,
    HQ = 3,
}
