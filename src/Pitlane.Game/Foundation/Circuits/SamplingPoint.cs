using System.Numerics;
using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>A point of a resampled line and its distance label along the line.</summary>
public struct SamplingPoint
{
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 position;
    public float distance;
}
