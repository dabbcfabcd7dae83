using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>Which inventory group of the buildings' card lists a card belongs to.</summary>
public static class ItemToBuildingMapper
{
    /// <summary>The building whose slots take a card, by its item type; part cards and any unknown type belong to the factory.</summary>
    public static BuildingType ItemToBuildingMapped(Item item)
    {
        if (item.itemType == InventoryItem.BUILDING)
        {
            Engine.Log.Error("THIS SHOULDN'T HAPPEN ANYMORE. Building shouldn't be used as items.");
            return Player.UserService.GetBuildingType(item);
        }

        return item.itemType switch
        {
            InventoryItem.DRIVER => BuildingType.DRIVER,
            InventoryItem.RACING_CREW => BuildingType.RACING_CREW,
            InventoryItem.MARKETING => BuildingType.MARKETING,
            InventoryItem.RECYCLING => BuildingType.RECYCLING,
            InventoryItem.RESEARCH => BuildingType.RESEARCH,
            _ => BuildingType.FACTORY,
        };
    }

    public static InventoryGroup ItemToInventoryMapped(Item item) => item.itemType switch
    {
        InventoryItem.CHASSIS => InventoryGroup.CHASSIS,
        InventoryItem.ENGINE => InventoryGroup.ENGINE,
        InventoryItem.AERO => InventoryGroup.AERODYNAMICS,
        InventoryItem.RECYCLING => InventoryGroup.RECYCLING,
        _ => item.subcategory switch
        {
            Subcategory.DRIVER => InventoryGroup.DRIVER,
            Subcategory.SPORT_COACH or Subcategory.PHYSIOTHERAPIST or Subcategory.MENTAL_COACH => InventoryGroup.DRIVER_COACH,
            Subcategory.SIMULATOR or Subcategory.SPORT_ROOM or Subcategory.TRAINING_RACE
                or Subcategory.STRATEGY_LEARNING or Subcategory.RELAX_ROOM => InventoryGroup.TRAINING,
            Subcategory.HEAD_OF_CHASSIS or Subcategory.HEAD_OF_ENGINE or Subcategory.HEAD_OF_AERO => InventoryGroup.FACTORY_HEAD,
            Subcategory.BUSINESS_DEVELOPER or Subcategory.MARKETING_DEVELOPER or Subcategory.PUBLIC_RELATION => InventoryGroup.PUBLIC_RELATION,
            Subcategory.SPONSOR => InventoryGroup.SPONSOR,
            Subcategory.MERCHANDISING => InventoryGroup.MERCHANDISING,
            Subcategory.MECHANICS or Subcategory.CHIEF_MECHANICS => InventoryGroup.PITLANE_CREW,
            Subcategory.CHIEF_ENGINEER or Subcategory.TIRE_ENGINEER or Subcategory.STRATEGY_ENGINEER
                or Subcategory.METEOROLOGIST => InventoryGroup.RACE_INTELLIGENCE,
            Subcategory.RESEARCHER or Subcategory.RESEARCHER_CHASSIS or Subcategory.RESEARCHER_ENGINE
                or Subcategory.RESEARCHER_AERO => InventoryGroup.RESEARCH_TEAM,
            _ => InventoryGroup.OTHER,
        },
    };

    /// <summary>The inventory groups whose cards work in a building or department (by its parent building).</summary>
    public static InventoryGroup[] BuildingToInventoryGroupMapped(BuildingType type) => BuildingHelper.GetParentBuildingOrEmpty(type) switch
    {
        BuildingType.FACTORY => [InventoryGroup.FACTORY_HEAD, InventoryGroup.CHASSIS, InventoryGroup.ENGINE, InventoryGroup.AERODYNAMICS],
        BuildingType.DRIVER => [InventoryGroup.DRIVER, InventoryGroup.DRIVER_COACH, InventoryGroup.TRAINING],
        BuildingType.RACING_CREW => [InventoryGroup.PITLANE_CREW, InventoryGroup.RACE_INTELLIGENCE],
        BuildingType.MARKETING => [InventoryGroup.PUBLIC_RELATION, InventoryGroup.SPONSOR, InventoryGroup.MERCHANDISING],
        BuildingType.RESEARCH => [InventoryGroup.RESEARCH_TEAM, InventoryGroup.RECYCLING],
        _ => [],
    };
}
