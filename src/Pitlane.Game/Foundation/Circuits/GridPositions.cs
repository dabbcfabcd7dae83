using System.Numerics;
using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>
/// One starting slot. The position is in the car simulation's frame (x = world Z, y = world X);
/// the rotation is a pure yaw about the vertical axis.
/// </summary>
public struct GridPositions
{
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 position;

    [JsonConverter(typeof(QuaternionJsonConverter))]
    public Quaternion rotation;
}
