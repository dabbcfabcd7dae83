using System.Numerics;

namespace Pitlane.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface's outward normal and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
