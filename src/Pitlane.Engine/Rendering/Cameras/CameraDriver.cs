using System.Numerics;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// Sits on the real camera and places it where the live virtual camera says, once per shown frame
/// after the blends between fixed steps are known. The live camera is the enabled one of highest
/// priority (on a tie, the one enabled last; the cameras a set drives are left to the set). A
/// change of live camera blends over <see cref="BlendSeconds"/> with <see cref="BlendEase"/>; 0
/// cuts. Disable the driver to place the camera by hand (the top view).
/// </summary>
public sealed class CameraDriver : Component, ICameraUpdater
{
    private VirtualCamera? _live;
    private CameraState _from;
    private float _elapsed;
    private float _duration;
    private bool _cutNext;

    public float BlendSeconds { get; set; } = 1f;

    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Follows unscaled time: blends and damping keep their pace in slow motion.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>
    /// A camera whose placement is further than this from where the real camera stands is cut to,
    /// not blended to: a long blend flies low through whatever stands between the two.
    /// </summary>
    public float CutBeyond { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// A camera that looks more than this many degrees away from where the real camera looks is
    /// cut to: a blend between views facing apart turns through views of neither target.
    /// </summary>
    public float CutBeyondTurn { get; set; } = 180f;

    public VirtualCamera? LiveCamera => _live;

    // Frame times summed in floats fall a hair short of the blend time; that hair is not a blend.
    public bool IsBlending => _live is not null && _elapsed < _duration - 1e-4f;

    /// <summary>0..1 through the running blend (1 when none runs).</summary>
    public float BlendProgress => _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);

    /// <summary>Raised with the old and the new live camera when the live camera changes.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? LiveCameraChanged;

    /// <summary>The next change of live camera cuts instead of blending.</summary>
    public void CutNext() => _cutNext = true;

    /// <summary>The camera the driver would pick now among the enabled ones.</summary>
    public VirtualCamera? Pick()
    {
        VirtualCamera? best = null;
        foreach (var camera in SceneObject.Runtime.Render.VirtualCameras)
        {
            if (!camera.IsActiveAndEnabled || camera.ParentSet is not null)
            {
                continue;
            }
            if (best is null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.EnableOrder > best.EnableOrder))
            {
                best = camera;
            }
        }
        return best;
    }

    void ICameraUpdater.UpdateCamera()
    {
        if (!IsActiveAndEnabled || SceneObject.GetComponent<Camera>() is not { } camera)
        {
            return;
        }
        var runtime = SceneObject.Runtime;
        foreach (var group in runtime.Render.TargetGroups)
        {
            if (group.IsActiveAndEnabled)
            {
                group.Refresh();
            }
        }
        var delta = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var screen = runtime.ScreenSpace;
        var aspect = screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 1f;
        var wanted = Pick();
        if (wanted is null)
        {
            return;
        }
        foreach (var v in runtime.Render.VirtualCameras)
        {
            if (v.IsActiveAndEnabled && v.ParentSet is null)
            {
                v.UpdateState(delta, aspect);
            }
        }
        if (wanted != _live)
        {
            var previous = _live;
            // Blend from where the real camera is now, so a change in mid-blend does not jump.
            _from = new CameraState(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
            var far = Vector3.Distance(_from.Position, wanted.Placement.Position) > CutBeyond
                || Vector3.Dot(Vector3.Transform(Vector3.UnitZ, _from.Rotation), Vector3.Transform(Vector3.UnitZ, wanted.Placement.Rotation)) < MathF.Cos(CutBeyondTurn * MathF.PI / 180f);
            _duration = previous is null || _cutNext || far ? 0f : Math.Max(0f, BlendSeconds);
            _elapsed = 0f;
            _cutNext = false;
            _live = wanted;
            LiveCameraChanged?.Invoke(previous, wanted);
        }
        else
        {
            _elapsed += delta;
        }
        var state = !IsBlending ? _live.Placement : CameraState.Lerp(_from, _live.Placement, Easing.Evaluate(BlendEase, _elapsed / _duration));
        camera.Transform.SetPositionAndRotation(state.Position, state.Rotation);
        camera.FieldOfView = state.FieldOfView;
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.CameraUpdaters.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.CameraUpdaters.Remove(this);
}
