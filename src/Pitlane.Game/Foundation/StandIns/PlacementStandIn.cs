namespace Pitlane.Game.Foundation;

/// <summary>Placeholder for the engine's transform until the engine layer provides it.</summary>
public sealed class PlacementStandIn
{
}
