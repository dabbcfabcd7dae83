namespace Pitlane.Game.Hq.Buildings;

/// <summary>The controller of a normal card widget.</summary>
public sealed class ItemController : AbstractItemController
{
}
