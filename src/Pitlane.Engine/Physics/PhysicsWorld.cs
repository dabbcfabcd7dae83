using System.Runtime.CompilerServices;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Physics;

/// <summary>The colliders of one runtime that take part in ray casts, in the order they were enabled.</summary>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<EngineRuntime, PhysicsWorld> Worlds = new();
    private readonly List<BoxCollider> _colliders = [];

    public static PhysicsWorld For(EngineRuntime runtime) => Worlds.GetValue(runtime, _ => new PhysicsWorld());

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal void Add(BoxCollider collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Remove(BoxCollider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>; ties go to the collider enabled first.</summary>
    public RaycastHit? Raycast(Ray ray, float maxDistance, int layerMask)
    {
        RaycastHit? best = null;
        foreach (var collider in _colliders)
        {
            if (!collider.IsActiveAndEnabled || !Layers.Contains(layerMask, collider.SceneObject.Layer))
            {
                continue;
            }
            if (collider.Intersect(ray, maxDistance) is { } hit && (best is null || hit.Distance < best.Value.Distance))
            {
                best = hit;
            }
        }
        return best;
    }

    /// <summary>Every hit within reach on the mask's layers, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in _colliders)
        {
            if (collider.IsActiveAndEnabled && Layers.Contains(layerMask, collider.SceneObject.Layer) && collider.Intersect(ray, maxDistance) is { } hit)
            {
                hits.Add(hit);
            }
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }
}
