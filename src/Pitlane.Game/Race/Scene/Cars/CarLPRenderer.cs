using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>The simple level's wheels: one mesh whose spin is a material value, kept within a turn.</summary>
public sealed class CarLPRenderer : Component
{
    public const string DefaultValueName = "_Rotation";

    public MeshRenderer? wheelRenderer;
    public int indexWheelMaterial;
    public string valueName = DefaultValueName;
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

        // The renderer's own material, so that one car's spin is not every car's.
        if (wheelRenderer?.Material is { } material)
        {
            material.SetFloat(valueName, rotation);
        }
    }
}
