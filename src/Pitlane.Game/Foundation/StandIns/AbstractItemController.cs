namespace Pitlane.Game.Hq.Buildings;

/// <summary>A card widget. Stand-in: the card widgets replace this file.</summary>
public abstract class AbstractItemController
{
}
