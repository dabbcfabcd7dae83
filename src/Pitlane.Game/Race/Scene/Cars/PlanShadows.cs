using Pitlane.Engine;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>The flat shadow patch under a car, for scenes without cast shadows.</summary>
public sealed class PlanShadows : Component
{
    public const string ObjectName = "Plan Shadow";

    public void DeactivateShadow() => SceneObject.SetActive(false);
}
