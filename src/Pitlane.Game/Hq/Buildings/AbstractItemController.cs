using Pitlane.Engine;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>The controller of a card widget; the widget pool tells a widget's kind by its controller.</summary>
public abstract class AbstractItemController : Component
{
    /// <summary>Whether the widget acts for a building's slot rather than as a plain card.</summary>
    public bool IsBuildingController { get; set; }
}
