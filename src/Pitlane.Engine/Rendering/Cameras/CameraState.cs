using System.Numerics;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>Where a virtual camera puts the real one: a pose and a vertical field of view in degrees.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>A blend between two states: positions and fields of view linearly, rotations spherically.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraState(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * t));
    }
}
