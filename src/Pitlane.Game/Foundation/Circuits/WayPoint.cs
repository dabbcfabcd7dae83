using System.Numerics;
using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>One control point of a racing line's curve, in track coordinates (x = world X, y = world Z).</summary>
public struct WayPoint
{
    public int ID;
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 position;
}
