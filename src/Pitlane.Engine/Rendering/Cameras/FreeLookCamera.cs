using System.Numerics;
using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// A camera orbiting its <see cref="VirtualCamera.Follow"/> target: <see cref="XAxis"/> turns it
/// round (degrees about the world vertical; 0 puts it on the target's -z side, looking toward +z), and
/// <see cref="YAxis"/> moves it between three rigs: 0 the bottom rig, 0.5 the middle, 1 the top,
/// blending height and distance linearly in between. The shown turn follows the axis with the
/// rigs' x damping. It aims at <see cref="VirtualCamera.LookAt"/>, which is set to the follow target
/// at the first update when left unset. With <see cref="ObstacleLayers"/> it keeps to the near side
/// of the colliders on those layers that stand between it and its target, and eases back out once
/// they are passed.
/// </summary>
public sealed class FreeLookCamera : VirtualCamera
{
    private float _shownX;
    private bool _hasX;
    private float _reach;
    private bool _hasReach;
    private float _delta;

    /// <summary>Degrees round the target.</summary>
    public float XAxis { get; set; }

    /// <summary>0..1 across the rigs (clamped).</summary>
    public float YAxis { get; set; } = 0.5f;

    public FreeLookRig Top { get; set; } = new(4.5f, 1.75f);

    public FreeLookRig Middle { get; set; } = new(2.5f, 3f);

    public FreeLookRig Bottom { get; set; } = new(0.4f, 1.3f);

    /// <summary>Layers whose colliders the camera does not go into or behind, seen from its follow target; 0 for none.</summary>
    public int ObstacleLayers { get; set; }

    /// <summary>How far short of an obstacle's face the camera stops.</summary>
    public float ObstacleMargin { get; set; } = 0.6f;

    /// <summary>Height above the follow target from which the line to the camera is tested.</summary>
    public float ObstacleEyeHeight { get; set; } = 1f;

    /// <summary>Seconds to move most (99 %) of the way back out once an obstacle is passed; it is pulled in at once.</summary>
    public float ObstacleRelease { get; set; } = 0.6f;

    /// <summary>The height, distance and x damping at a vertical axis value.</summary>
    public FreeLookRig RigAt(float y)
    {
        y = Math.Clamp(y, 0f, 1f);
        var (a, b, t) = y < 0.5f ? (Bottom, Middle, y * 2f) : (Middle, Top, (y - 0.5f) * 2f);
        return new FreeLookRig(a.Height + ((b.Height - a.Height) * t), a.Radius + ((b.Radius - a.Radius) * t), a.XDamping + ((b.XDamping - a.XDamping) * t));
    }

    public override void UpdateState(float delta, float aspect)
    {
        var rig = RigAt(YAxis);
        _delta = delta;
        if (!_hasX || delta <= 0f)
        {
            _shownX = XAxis;
            _hasX = true;
        }
        else
        {
            // Turn the short way round toward the axis.
            var gap = ((XAxis - _shownX) % 360f + 540f) % 360f - 180f;
            _shownX += gap * Share(rig.XDamping, delta);
        }
        LookAt ??= Follow;
        base.UpdateState(delta, aspect);
    }

    protected override Vector3 WantedPosition()
    {
        if (Follow is null)
        {
            return base.WantedPosition();
        }
        var rig = RigAt(YAxis);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _shownX * MathF.PI / 180f);
        var wanted = RenderPose.Position(Follow) + Vector3.Transform(new Vector3(0f, rig.Height, -rig.Radius), turn);
        return ObstacleLayers == 0 ? wanted : KeepClear(RenderPose.Position(Follow) + (Vector3.UnitY * ObstacleEyeHeight), wanted);
    }

    // Along the line from the target to the wanted spot, no further than the first obstacle's face
    // less the margin; after a pull the reach grows back with the release time, so passing a pillar
    // does not throw the camera out and in again.
    private Vector3 KeepClear(Vector3 eye, Vector3 wanted)
    {
        var to = wanted - eye;
        var length = to.Length();
        if (length < 1e-4f)
        {
            return wanted;
        }

        var direction = to / length;
        var free = length;
        if (PhysicsWorld.For(SceneObject.Runtime).Raycast(new Ray(eye, direction), length + ObstacleMargin, ObstacleLayers) is { } hit)
        {
            free = MathF.Max(0f, hit.Distance - ObstacleMargin);
        }

        _reach = !_hasReach || free <= _reach || _delta <= 0f ? free : _reach + ((free - _reach) * Share(ObstacleRelease, _delta));
        _hasReach = true;
        return eye + (direction * MathF.Min(_reach, length));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _hasX = false;
        _hasReach = false;
    }
}
