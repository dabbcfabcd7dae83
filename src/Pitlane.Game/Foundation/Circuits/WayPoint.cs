using System.Numerics;

namespace Pitlane.Game.Foundation;

/// <summary>One control point of a racing line's curve, in track coordinates (x = world X, y = world Z).</summary>
public struct WayPoint
{
    public int ID;
    public Vector2 position;
}
