/*
 * Answers by fixed tables where a card belongs: its item type leads to a building, its subcategory
 * to an inventory group and to departments, and a building to the groups it lists. The card
 * lookups do not call one another, so a new subcategory has to be added to both subcategory
 * tables. A card appears under a building when the group from ItemToInventoryMapped is among those
 * from BuildingToInventoryGroupMapped. Beside the tables, one array of filter lists is built on
 * first use and then kept.
 */
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// Where every card belongs in the headquarters: the building whose screen shows it, the
/// departments whose slots take it, the inventory group it is listed under, and the one shared
/// filter list per building that the race reads its crew with.
/// </summary>
public static class ItemToBuildingMapper
{
    /// <summary>
    /// Null until Filters is first read; nothing in this class resets it. The lists and their
    /// filters can be changed and are shared, so a change made by one caller is seen by the others.
    /// </summary>
    private static FilterList[]? s_filters;

    /// <summary>The eight shared filter lists (built on first use, the same objects every call).</summary>
    public static IReadOnlyList<FilterList> Filters => s_filters ??= BuildFilters();

    /// <summary>
    /// Reads the field directly, since going through Filters would build the lists and make the
    /// answer true every time.
    /// </summary>
    public static bool IsBuilt => s_filters is not null;

    private static FilterList[] BuildFilters()
    {
        // Gives a building one list with one filter: the item category, with DEFAULT as its only
        // subcategory.
        static FilterList One(BuildingType building, InventoryItem category)
        {
            var list = new FilterList(1) { buildingType = building };
            list.AddFilter(new SlotFilter(category, [Subcategory.DEFAULT]));
            return list;
        }

        // Each building type occurs once here, so the first match in GetFilterList is also the
        // only one. CHASSIS, AERO and ENGINE get lists of their own, although ItemToBuildingMapped
        // sends cards of these types to FACTORY.
        return
        [
            One(BuildingType.DRIVER, InventoryItem.DRIVER),
            One(BuildingType.FACTORY, InventoryItem.CAR),
            One(BuildingType.RACING_CREW, InventoryItem.RACING_CREW),
            One(BuildingType.CHASSIS, InventoryItem.CHASSIS),
            One(BuildingType.AERODYNAMICS, InventoryItem.AERO),
            One(BuildingType.ENGINE, InventoryItem.ENGINE),
            One(BuildingType.MARKETING, InventoryItem.MARKETING),
            One(BuildingType.RESEARCH, InventoryItem.RESEARCH),
        ];
    }

    /// <summary>The first shared filter list of a building, or null.</summary>
    public static FilterList? GetFilterList(BuildingType type)
    {
        // Scans in array order, and may itself be the call that builds the lists.
        foreach (var list in Filters)
        {
            if (list.buildingType == type)
            {
                return list;
            }
        }
        // Reached for types without an entry, such as TRAINING, SPONSOR or RECYCLING.
        // ItemToBuildingMapped can return RECYCLING, so a caller that chains the two must expect
        // null.
        return null;
    }

    /// <summary>The building whose screen shows a card; cars, liveries and unknown types belong to the factory.</summary>
    public static BuildingType ItemToBuildingMapped(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.itemType == InventoryItem.BUILDING)
        {
            // A building card is reported as an error but still answered, with the type
            // UserService gives for it. This path returns before the shared filters are touched.
            BackendEnvironment.Log.Error(Item.BuildingCardError);
            return UserService.GetBuildingType(item);
        }
        // Reading the property has a side effect: it builds the filters if they do not exist yet,
        // so IsBuilt is true after this line.
        _ = Filters;
        // The last arm also catches the car parts: an item of type ENGINE gives the FACTORY
        // building, while ItemToDepartmentsMapped names the ENGINE department for a gearbox.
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

    /// <summary>The inventory group a card is listed under, by its subcategory.</summary>
    public static InventoryGroup ItemToInventoryMapped(Item item)
    {
        // A null card throws, while a subcategory without an arm of its own falls through to
        // OTHER.
        ArgumentNullException.ThrowIfNull(item);
        // The heads of chassis, engine and aero share one group, and the CHASSIS, ENGINE and
        // AERODYNAMICS departments each list it. A head of engine is therefore listed for the
        // chassis department too, though ItemToDepartmentsMapped gives only ENGINE for it.
        return item.subcategory switch
        {
            Subcategory.DRIVER => InventoryGroup.DRIVER,
            Subcategory.SPORT_COACH or Subcategory.PHYSIOTHERAPIST or Subcategory.MENTAL_COACH => InventoryGroup.DRIVER_COACH,
            Subcategory.SIMULATOR or Subcategory.SPORT_ROOM or Subcategory.TRAINING_RACE
                or Subcategory.STRATEGY_LEARNING or Subcategory.RELAX_ROOM => InventoryGroup.TRAINING,
            Subcategory.BUSINESS_DEVELOPER or Subcategory.SPONSOR => InventoryGroup.SPONSOR,
            Subcategory.MERCHANDISING or Subcategory.MARKETING_DEVELOPER => InventoryGroup.MERCHANDISING,
            Subcategory.PUBLIC_RELATION => InventoryGroup.PUBLIC_RELATION,
            Subcategory.HEAD_OF_CHASSIS or Subcategory.HEAD_OF_ENGINE or Subcategory.HEAD_OF_AERO => InventoryGroup.FACTORY_HEAD,
            Subcategory.SUSPENSION or Subcategory.BRAKE or Subcategory.STEERING => InventoryGroup.CHASSIS,
            Subcategory.ENGINE_BLOCK or Subcategory.EXHAUST or Subcategory.GEARBOX => InventoryGroup.ENGINE,
            Subcategory.REAR_WING or Subcategory.FRONT_SPOILER or Subcategory.DIFFUSER => InventoryGroup.AERODYNAMICS,
            Subcategory.MECHANICS or Subcategory.CHIEF_MECHANICS or Subcategory.STRATEGY_ENGINEER => InventoryGroup.PITLANE_CREW,
            Subcategory.CHIEF_ENGINEER or Subcategory.TIRE_ENGINEER or Subcategory.METEOROLOGIST => InventoryGroup.RACE_INTELLIGENCE,
            Subcategory.RESEARCHER or Subcategory.RESEARCHER_CHASSIS or Subcategory.RESEARCHER_ENGINE
                or Subcategory.RESEARCHER_AERO => InventoryGroup.RESEARCH_TEAM,
            _ => InventoryGroup.OTHER,
        };
    }

    /// <summary>The departments whose slots take a card, a new list each call.</summary>
    public static List<BuildingType> ItemToDepartmentsMapped(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // A subcategory without an arm gives an empty list, not null, so callers can loop over the
        // result at once. PUBLIC_RELATION gives two departments, and
        // BuildingToInventoryGroupMapped lists its group for both SPONSOR and MERCHANDISING. Keep
        // the tables in step when moving a subcategory, or a department's inventory will not list
        // a card that its slots take.
        return item.subcategory switch
        {
            Subcategory.DRIVER or Subcategory.SPORT_COACH or Subcategory.PHYSIOTHERAPIST or Subcategory.MENTAL_COACH
                => [BuildingType.FIRST_DRIVER, BuildingType.SECOND_DRIVER],
            Subcategory.SIMULATOR or Subcategory.SPORT_ROOM or Subcategory.TRAINING_RACE
                or Subcategory.STRATEGY_LEARNING or Subcategory.RELAX_ROOM => [BuildingType.TRAINING],
            Subcategory.BUSINESS_DEVELOPER or Subcategory.SPONSOR => [BuildingType.SPONSOR],
            Subcategory.MERCHANDISING or Subcategory.MARKETING_DEVELOPER => [BuildingType.MERCHANDISING],
            Subcategory.PUBLIC_RELATION => [BuildingType.SPONSOR, BuildingType.MERCHANDISING],
            Subcategory.HEAD_OF_CHASSIS or Subcategory.SUSPENSION or Subcategory.BRAKE or Subcategory.STEERING => [BuildingType.CHASSIS],
            Subcategory.HEAD_OF_ENGINE or Subcategory.ENGINE_BLOCK or Subcategory.EXHAUST or Subcategory.GEARBOX => [BuildingType.ENGINE],
            Subcategory.HEAD_OF_AERO or Subcategory.REAR_WING or Subcategory.FRONT_SPOILER or Subcategory.DIFFUSER => [BuildingType.AERODYNAMICS],
            Subcategory.MECHANICS or Subcategory.CHIEF_MECHANICS or Subcategory.STRATEGY_ENGINEER => [BuildingType.PITLANE_CREW],
            Subcategory.CHIEF_ENGINEER or Subcategory.TIRE_ENGINEER or Subcategory.METEOROLOGIST => [BuildingType.RACE_INTEL],
            Subcategory.RESEARCHER or Subcategory.RESEARCHER_CHASSIS or Subcategory.RESEARCHER_ENGINE
                or Subcategory.RESEARCHER_AERO => [BuildingType.RESEARCH],
            _ => [],
        };
    }

    /// <summary>The groups a building's or department's inventory lists, in display order, a new list each call.</summary>
    public static List<InventoryGroup> BuildingToInventoryGroupMapped(BuildingType type) => type switch
    {
        BuildingType.FACTORY => [InventoryGroup.FACTORY_HEAD, InventoryGroup.CHASSIS, InventoryGroup.ENGINE, InventoryGroup.AERODYNAMICS],
        BuildingType.DRIVER => [InventoryGroup.DRIVER, InventoryGroup.DRIVER_COACH, InventoryGroup.TRAINING],
        BuildingType.FIRST_DRIVER or BuildingType.SECOND_DRIVER => [InventoryGroup.DRIVER, InventoryGroup.DRIVER_COACH],
        BuildingType.TRAINING => [InventoryGroup.TRAINING],
        BuildingType.RACING_CREW => [InventoryGroup.PITLANE_CREW, InventoryGroup.RACE_INTELLIGENCE],
        BuildingType.PITLANE_CREW => [InventoryGroup.PITLANE_CREW],
        BuildingType.RACE_INTEL => [InventoryGroup.RACE_INTELLIGENCE],
        BuildingType.MARKETING => [InventoryGroup.SPONSOR, InventoryGroup.MERCHANDISING, InventoryGroup.PUBLIC_RELATION],
        BuildingType.SPONSOR => [InventoryGroup.SPONSOR, InventoryGroup.PUBLIC_RELATION],
        BuildingType.MERCHANDISING => [InventoryGroup.MERCHANDISING, InventoryGroup.PUBLIC_RELATION],
        BuildingType.CHASSIS => [InventoryGroup.FACTORY_HEAD, InventoryGroup.CHASSIS],
        BuildingType.ENGINE => [InventoryGroup.FACTORY_HEAD, InventoryGroup.ENGINE],
        BuildingType.AERODYNAMICS => [InventoryGroup.FACTORY_HEAD, InventoryGroup.AERODYNAMICS],
        BuildingType.RESEARCH => [InventoryGroup.RESEARCH_TEAM, InventoryGroup.RECYCLING],
        BuildingType.RESEARCH_TEAM => [InventoryGroup.RESEARCH_TEAM],
        BuildingType.RECYCLING => [InventoryGroup.RECYCLING],
        _ => [InventoryGroup.OTHER],
    };
}
