namespace Pitlane.Game.Hq.Buildings;

/// <summary>The controller of an alternative card widget.</summary>
public sealed class AltItemController : AbstractItemController
{
}
