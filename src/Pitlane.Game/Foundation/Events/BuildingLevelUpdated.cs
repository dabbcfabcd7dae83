/*
 * Names the building type whose level changed but not the new level, which listeners must look up.
 */
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Foundation;

public sealed class BuildingLevelUpdated : IGameEvent
{
    public BuildingType BuildingType { get; set; }

    public BuildingLevelUpdated(BuildingType buildingType)
    {
        BuildingType = buildingType;
    }
}
