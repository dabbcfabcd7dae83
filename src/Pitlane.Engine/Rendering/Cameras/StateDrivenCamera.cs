using Pitlane.Engine.Animation;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// A set of virtual cameras, one per state of an <see cref="AnimationStateMachine"/>: the set shows
/// the camera mapped to the machine's current state (the first mapped one when no mapping fits),
/// blending to it over <see cref="BlendSeconds"/> when the state changes. The driver treats the set
/// as one camera with the set's priority; its children are left to it.
/// </summary>
public sealed class StateDrivenCamera : VirtualCamera
{
    private readonly List<(string State, VirtualCamera Camera)> _map = [];
    private VirtualCamera? _live;
    private CameraState _from;
    private float _blend = 1f;
    private CameraState _current;

    public AnimationStateMachine? StateMachine { get; set; }

    public float BlendSeconds { get; set; } = 0.5f;

    public Tweening.Ease BlendEase { get; set; } = Tweening.Ease.InOutSine;

    /// <summary>The camera shown now.</summary>
    public VirtualCamera? LiveChild => _live;

    public void Map(string state, VirtualCamera camera)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(camera);
        camera.ParentSet = this;
        _map.Add((state, camera));
    }

    public override void UpdateState(float delta, float aspect)
    {
        var wanted = Choose();
        foreach (var (_, camera) in _map)
        {
            if (camera.IsActiveAndEnabled)
            {
                camera.UpdateState(delta, aspect);
            }
        }
        if (wanted != _live)
        {
            if (_live is not null && BlendSeconds > 0f)
            {
                _from = _current;
                _blend = 0f;
            }
            else
            {
                _blend = 1f;
            }
            _live = wanted;
        }
        else if (_blend < 1f)
        {
            _blend = Math.Min(1f, _blend + (delta / BlendSeconds));
        }
        _current = _live is null ? base.Placement : _blend >= 1f ? _live.Placement : CameraState.Lerp(_from, _live.Placement, Tweening.Easing.Evaluate(BlendEase, _blend));
    }

    /// <summary>The set's placement: its live camera's, or a blend toward it.</summary>
    public override CameraState Placement => _current;

    private VirtualCamera? Choose()
    {
        var state = StateMachine?.CurrentState;
        VirtualCamera? first = null;
        foreach (var (name, camera) in _map)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            first ??= camera;
            if (state is not null && string.Equals(name, state, StringComparison.Ordinal))
            {
                return camera;
            }
        }
        return first;
    }
}
