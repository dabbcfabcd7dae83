using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>The simple level's wheels: four coarse wheels turned together about their axles, the spin kept within a turn.</summary>
public sealed class CarLPRenderer : Component
{
    public Transform[] wheels = [];
    public float rotationSpeed = CarWheel.ROTATIONSPEED;

    /// <summary>The spin in degrees, within [0, 360).</summary>
    public float rotation;

    public void UpdateWheels(float currentSpeed, float duration)
    {
        rotation = (rotation + (rotationSpeed * currentSpeed * duration)) % 360f;
        if (rotation < 0f)
        {
            rotation += 360f;
        }

        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotation * MathF.PI / 180f);
        foreach (var wheel in wheels)
        {
            wheel.LocalRotation = spin;
        }
    }
}
