using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Marks an object moved in fixed steps so that it is shown blended between its last two step
/// poses by <see cref="Time.InterpolationFactor"/>. Game logic keeps reading the transform, which
/// holds the step pose; only drawing (and the camera driver, through <see cref="RenderPose"/>)
/// sees the blend. <see cref="Teleport"/> after putting the object somewhere new (a car on the
/// grid) so that it is not shown sliding there. Children are drawn with their parent's blend.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public sealed class InterpolatedTransform : Component
{
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _stepPosition;
    private Quaternion _stepRotation = Quaternion.Identity;
    private Matrix4x4 _correction = Matrix4x4.Identity;

    /// <summary>World position shown this frame.</summary>
    public Vector3 DisplayPosition { get; private set; }

    /// <summary>World rotation shown this frame.</summary>
    public Quaternion DisplayRotation { get; private set; } = Quaternion.Identity;

    /// <summary>
    /// Takes the current pose as both step poses: the next frames show it without a blend from the
    /// old place, and the trails under it start again rather than streak across.
    /// </summary>
    public void Teleport()
    {
        var t = Transform;
        _previousPosition = _stepPosition = t.Position;
        _previousRotation = _stepRotation = t.Rotation;
        Refresh(1f);
        if (State != ComponentState.Added)
        {
            foreach (var trail in SceneObject.GetComponentsInChildren<Effects.TrailRenderer>())
            {
                trail.Clear();
            }
        }
    }

    protected internal override void Awake()
    {
        Transform.Interpolator = this;
        Teleport();
    }

    protected internal override void OnEnable() => Teleport();

    // Runs after every other fixed-step update (highest execution order): the step pose is final.
    protected internal override void FixedUpdate()
    {
        _previousPosition = _stepPosition;
        _previousRotation = _stepRotation;
        _stepPosition = Transform.Position;
        _stepRotation = Transform.Rotation;
    }

    protected internal override void OnDestroy()
    {
        if (Transform.Interpolator == this)
        {
            Transform.Interpolator = null;
        }
    }

    /// <summary>Works out the shown pose for a blend factor (0 = the step before, 1 = the last step).</summary>
    internal void Refresh(float factor)
    {
        var t = Transform;
        if (t.Position != _stepPosition || t.Rotation != _stepRotation)
        {
            // Moved outside the fixed steps (by a frame update or a tween): show where it is.
            DisplayPosition = t.Position;
            DisplayRotation = t.Rotation;
            _correction = Matrix4x4.Identity;
            return;
        }
        factor = Math.Clamp(factor, 0f, 1f);
        DisplayPosition = Vector3.Lerp(_previousPosition, _stepPosition, factor);
        DisplayRotation = Quaternion.Slerp(_previousRotation, _stepRotation, factor);
        // Maps the step pose onto the shown pose; children carry it along.
        var step = Matrix4x4.CreateFromQuaternion(_stepRotation) * Matrix4x4.CreateTranslation(_stepPosition);
        var shown = Matrix4x4.CreateFromQuaternion(DisplayRotation) * Matrix4x4.CreateTranslation(DisplayPosition);
        _correction = Matrix4x4.Invert(step, out var inverse) ? inverse * shown : Matrix4x4.Identity;
    }

    internal Matrix4x4 Correction => IsActiveAndEnabled ? _correction : Matrix4x4.Identity;

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Interpolators.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Interpolators.Remove(this);
}
