using System.Numerics;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// A camera placement the <see cref="CameraDriver"/> can give the real camera. Without a
/// <see cref="Follow"/> target it stands where its object stands (a path player can move it);
/// with one it sits at <see cref="FollowOffset"/> in the target's space (a negative x mirrors it
/// to the other side), reaching it with a damping per axis of that space. With a
/// <see cref="LookAt"/> target it aims so that the target shows at <see cref="ScreenX"/> across
/// the picture (0.5 the centre). The driver shows the enabled camera of highest
/// <see cref="Priority"/>; on a tie, the one enabled last.
/// </summary>
public class VirtualCamera : Component
{
    private static long s_enableCounter;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _hasState;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Position in the follow target's space (x right, y up, z forward).</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 2f, -6f);

    /// <summary>Seconds to close most (99 %) of the gap to the wanted position along each of the target's axes; 0 follows at once.</summary>
    public Vector3 Damping { get; set; } = Vector3.Zero;

    /// <summary>Seconds to close most of the gap to the wanted aim; 0 aims at once.</summary>
    public float AimDamping { get; set; }

    /// <summary>Where across the picture (0 left, 1 right) the look-at target shows.</summary>
    public float ScreenX { get; set; } = 0.5f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The placement worked out at the last update.</summary>
    public virtual CameraState Placement => new(_position, _rotation, FieldOfView);

    /// <summary>Set for the cameras a camera set drives; the driver then leaves them to the set.</summary>
    public StateDrivenCamera? ParentSet { get; internal set; }

    internal long EnableOrder { get; private set; }

    /// <summary>Forgets the damping history: the next update lands where the camera wants to be.</summary>
    public void Snap() => _hasState = false;

    protected internal override void OnEnable()
    {
        EnableOrder = Interlocked.Increment(ref s_enableCounter);
        Snap();
    }

    /// <summary>Works out the placement for a frame of <paramref name="delta"/> seconds; <paramref name="aspect"/> is width / height.</summary>
    public virtual void UpdateState(float delta, float aspect)
    {
        var wanted = WantedPosition();
        var follow = Follow is not null ? RenderPose.Rotation(Follow) : Quaternion.Identity;
        if (!_hasState || delta <= 0f)
        {
            _position = wanted;
        }
        else
        {
            // Damping works along the target's own axes: a car's sideways slide can lag less than its speed.
            var gap = Vector3.Transform(wanted - _position, Quaternion.Inverse(follow));
            var step = new Vector3(Share(Damping.X, delta), Share(Damping.Y, delta), Share(Damping.Z, delta));
            _position += Vector3.Transform(gap * step, follow);
        }
        var aim = WantedRotation(aspect);
        _rotation = !_hasState || delta <= 0f ? aim : Quaternion.Slerp(_rotation, aim, Share(AimDamping, delta));
        _hasState = true;
    }

    /// <summary>The position the camera heads for this frame.</summary>
    protected virtual Vector3 WantedPosition() => Follow is null
        ? RenderPose.Position(Transform)
        : RenderPose.Position(Follow) + Vector3.Transform(FollowOffset, RenderPose.Rotation(Follow));

    private Quaternion WantedRotation(float aspect)
    {
        if (LookAt is null)
        {
            return Follow is null ? RenderPose.Rotation(Transform) : RenderPose.Rotation(Follow);
        }
        var to = RenderPose.Position(LookAt) - _position;
        if (to.LengthSquared() < 1e-10f)
        {
            return _rotation;
        }
        var look = Transform.LookRotation(to, Vector3.UnitY);
        // Turn the other way by the angle at which the wanted screen column lies off the centre.
        var halfWidth = MathF.Tan(FieldOfView * MathF.PI / 360f) * Math.Max(aspect, 1e-3f);
        var offset = MathF.Atan(((2f * ScreenX) - 1f) * halfWidth);
        return Quaternion.Normalize(look * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -offset));
    }

    /// <summary>The share of a gap closed in <paramref name="delta"/> seconds by a damping time.</summary>
    internal static float Share(float damping, float delta) => damping <= 0f ? 1f : 1f - MathF.Exp(-4.6f * delta / damping);

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.VirtualCameras.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.VirtualCameras.Remove(this);
}
