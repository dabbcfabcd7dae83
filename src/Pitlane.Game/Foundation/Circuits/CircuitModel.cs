namespace Pitlane.Game.Foundation;

/// <summary>The circuits, filled at boot from the circuits file in file order.</summary>
public class CircuitModel : DataModel<CircuitVO>
{
}
