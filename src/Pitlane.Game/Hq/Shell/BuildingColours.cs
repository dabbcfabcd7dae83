/*
 * Looks a building's colour up in the configuration first and falls back to a palette colour
 * chosen by its parent building.
 */
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Hq.Shell;

/// <summary>The first colour of a building: the configured one, else the colour its model wears on the plaza.</summary>
public static class BuildingColours
{
    public static Color Of(BuildingType building)
    {
        foreach (var entry in Foundation.Configuration.Instance.buildingColors)
        {
            // An entry with a null or empty colour list is passed over and the search goes on, so
            // the first usable entry wins.
            if (entry.buildingType == building && entry.buildingColor is { Length: > 0 } colours)
            {
                return colours[0];
            }
        }

        // Unconfigured buildings under one parent share its colour; a parent not listed here gets
        // PanelLight.
        return BuildingHelper.GetParentBuildingOrEmpty(building) switch
        {
            BuildingType.FACTORY => Palette.HqFactory,
            BuildingType.DRIVER => Palette.HqAcademy,
            BuildingType.RACING_CREW => Palette.HqCrew,
            BuildingType.MARKETING => Palette.HqGlassDark,
            BuildingType.RESEARCH or BuildingType.RECYCLING => Palette.HqLab,
            _ => Palette.PanelLight,
        };
    }
}
