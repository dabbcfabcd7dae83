using System.Numerics;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// A camera orbiting its <see cref="VirtualCamera.Follow"/> target: <see cref="XAxis"/> turns it
/// round (degrees about the world vertical; 0 puts it on the target's -z side, looking toward +z), and
/// <see cref="YAxis"/> moves it between three rigs: 0 the bottom rig, 0.5 the middle, 1 the top,
/// blending height and distance linearly in between. The shown turn follows the axis with the
/// rigs' x damping. It aims at <see cref="VirtualCamera.LookAt"/>, which is set to the follow target
/// at the first update when left unset.
/// </summary>
public sealed class FreeLookCamera : VirtualCamera
{
    private float _shownX;
    private bool _hasX;

    /// <summary>Degrees round the target.</summary>
    public float XAxis { get; set; }

    /// <summary>0..1 across the rigs (clamped).</summary>
    public float YAxis { get; set; } = 0.5f;

    public FreeLookRig Top { get; set; } = new(4.5f, 1.75f);

    public FreeLookRig Middle { get; set; } = new(2.5f, 3f);

    public FreeLookRig Bottom { get; set; } = new(0.4f, 1.3f);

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
        return RenderPose.Position(Follow) + Vector3.Transform(new Vector3(0f, rig.Height, -rig.Radius), turn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _hasX = false;
    }
}
