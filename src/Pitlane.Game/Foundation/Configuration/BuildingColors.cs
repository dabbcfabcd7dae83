using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Foundation;

/// <summary>The colours of one building type's cards.</summary>
public sealed class BuildingColors
{
    public BuildingType buildingType;
    public Color[] buildingColor = [];
}
