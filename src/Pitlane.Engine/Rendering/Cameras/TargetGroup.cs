using System.Numerics;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// Several targets seen as one: its object moves to their weighted centre (shown poses) before
/// the virtual cameras update, so a camera can look at the group's transform.
/// </summary>
public sealed class TargetGroup : Component
{
    private readonly List<(Transform Target, float Weight, float Radius)> _members = [];

    public IReadOnlyList<(Transform Target, float Weight, float Radius)> Members => _members;

    public void Add(Transform target, float weight = 1f, float radius = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        _members.Add((target, weight, radius));
    }

    public void Remove(Transform target) => _members.RemoveAll(m => m.Target == target);

    public void Clear() => _members.Clear();

    /// <summary>The weighted centre of the live, active members with a positive weight; the object's own place when there are none.</summary>
    public Vector3 Centre
    {
        get
        {
            var sum = Vector3.Zero;
            var weight = 0f;
            foreach (var (target, w, _) in _members)
            {
                if (w > 0f && Objects.IsAlive(target.SceneObject) && target.SceneObject.ActiveInHierarchy)
                {
                    sum += RenderPose.Position(target) * w;
                    weight += w;
                }
            }
            return weight > 0f ? sum / weight : Transform.Position;
        }
    }

    internal void Refresh() => Transform.Position = Centre;

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.TargetGroups.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.TargetGroups.Remove(this);
}
