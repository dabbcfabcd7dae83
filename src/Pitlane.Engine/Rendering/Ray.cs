/*
 * Pairs a start with a direction whose length scales GetPoint's distance.
 */
using System.Numerics;

namespace Pitlane.Engine.Rendering;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
