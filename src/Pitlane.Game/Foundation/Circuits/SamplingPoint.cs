using System.Numerics;

namespace Pitlane.Game.Foundation;

/// <summary>A point of a resampled line and its distance label along the line.</summary>
public struct SamplingPoint
{
    public Vector2 position;
    public float distance;
}
