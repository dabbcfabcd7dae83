/*
 * Looks up the current runtime's PhysicsWorld on each call and leaves the hit tests to it, so
 * colliders of another runtime are not hit.
 */
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Physics;

/// <summary>Ray casts against the colliders of the current runtime.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var found = PhysicsWorld.For(EngineRuntime.RequireCurrent()).Raycast(ray, maxDistance, layerMask);
        // On a miss this is a default hit with a null Collider, whose SceneObject and Transform
        // throw when read.
        hit = found.GetValueOrDefault();
        return found.HasValue;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, DefaultRaycastLayers, out hit);

    /// <summary>
    /// The list is new on each call and empty on a miss; hits at equal distances come in no
    /// guaranteed order, as List.Sort is unstable.
    /// </summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance, int layerMask) =>
        PhysicsWorld.For(EngineRuntime.RequireCurrent()).RaycastAll(ray, maxDistance, layerMask);
}
