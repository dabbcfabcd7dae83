using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Where a transform is shown this frame: its own pose, carried by the blend of the nearest
/// <see cref="InterpolatedTransform"/> above it (itself included). Valid once the frame's fixed
/// steps ran; the renderer and the camera driver read it.
/// </summary>
public static class RenderPose
{
    public static Matrix4x4 LocalToWorld(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var world = transform.LocalToWorld;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.Interpolator is { } blend)
            {
                return world * blend.Correction;
            }
        }
        return world;
    }

    public static Vector3 Position(Transform transform) => LocalToWorld(transform).Translation;

    public static Quaternion Rotation(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.Interpolator is { } blend && blend.IsActiveAndEnabled)
            {
                // The transform's rotation relative to the blended ancestor, put on the ancestor's shown rotation.
                return Quaternion.Normalize(blend.DisplayRotation * Quaternion.Inverse(t.Rotation) * transform.Rotation);
            }
        }
        return transform.Rotation;
    }
}
