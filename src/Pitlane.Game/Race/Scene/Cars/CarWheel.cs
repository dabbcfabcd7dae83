using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>A wheel that spins about its axle by the car's speed.</summary>
public sealed class CarWheel : Component
{
    /// <summary>Degrees of spin per metre per second and second.</summary>
    public const float ROTATIONSPEED = 30f;

    /// <summary>The wheel's Euler angles in degrees; x is the spin, never wrapped.</summary>
    public Vector3 rotation;

    /// <summary>Spins the wheel for <paramref name="duration"/> seconds at <paramref name="currentSpeed"/>.</summary>
    public void UpdateWheel(float currentSpeed, float duration)
    {
        rotation.X += ROTATIONSPEED * currentSpeed * duration;
        Transform.LocalEulerAngles = rotation;
    }
}
