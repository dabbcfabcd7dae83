using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Physics;

/// <summary>
/// A box that rays can hit, in its object's space (so it turns and scales with the object). It
/// takes part while it is enabled on an object active in the hierarchy; its object's layer is the
/// layer the ray casts filter on.
/// </summary>
public sealed class BoxCollider : Component
{
    /// <summary>The box's centre in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's full size along the object's axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The distance along the ray to the box's surface, or null when the ray misses it.</summary>
    public RaycastHit? Intersect(Ray ray, float maxDistance)
    {
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var nearAxis = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return null;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            if (t1 > near)
            {
                near = t1;
                nearAxis = axis;
            }
            far = MathF.Min(far, t2);
            if (near > far)
            {
                return null;
            }
        }
        // A ray that starts inside the box hits it where it starts.
        var t = MathF.Max(near, 0f);
        if (far < 0f)
        {
            return null;
        }
        var toWorld = Transform.LocalToWorld;
        var point = Vector3.Transform(origin + (direction * t), toWorld);
        var distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance)
        {
            return null;
        }
        var localNormal = Vector3.Zero;
        localNormal[nearAxis] = direction[nearAxis] > 0f ? -1f : 1f;
        var normal = near < 0f ? -Vector3.Normalize(ray.Direction) : Vector3.Normalize(Vector3.TransformNormal(localNormal, toWorld));
        return new RaycastHit(this, point, normal, distance);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(SceneObject.Runtime).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.For(SceneObject.Runtime).Remove(this);
}
