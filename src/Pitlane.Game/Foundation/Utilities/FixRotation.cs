using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>Keeps an object's orientation in the world whatever its parent does.</summary>
public class FixRotation : Component
{
    private Quaternion rotation;

    protected override void Awake() => rotation = Transform.LocalRotation;

    protected override void LateUpdate() => Transform.Rotation = rotation;
}
