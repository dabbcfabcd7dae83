using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// Timed shots and named callbacks on one <see cref="Sequence"/> (the grid-start presentation): a
/// shot raises its virtual camera's priority to <see cref="ShotPriority"/> from its time until the
/// next shot; each callback runs once when its time is passed. <see cref="Finished"/> is raised
/// once at the end. Follows game time.
/// </summary>
public sealed class Timeline : Component
{
    private readonly List<(float Time, VirtualCamera Camera)> _shots = [];
    private readonly List<(float Time, string Name, Action Callback)> _callbacks = [];
    private readonly Dictionary<VirtualCamera, int> _restore = [];
    private Sequence? _sequence;
    private float _elapsed;

    /// <summary>The priority a camera takes during its shot.</summary>
    public int ShotPriority { get; set; } = 100;

    public bool IsPlaying { get; private set; }

    public float Duration { get; private set; }

    /// <summary>Names of the callbacks that ran in this play, in order.</summary>
    public List<string> Fired { get; } = [];

    public event Action? Finished;

    public Timeline AddShot(float time, VirtualCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _shots.Add((time, camera));
        Duration = Math.Max(Duration, time);
        return this;
    }

    public Timeline AddCallback(float time, string name, Action callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add((time, name, callback));
        Duration = Math.Max(Duration, time);
        return this;
    }

    /// <summary>Keeps playing this long after the last shot or callback.</summary>
    public Timeline SetLength(float seconds)
    {
        Duration = Math.Max(Duration, seconds);
        return this;
    }

    public void Play()
    {
        Stop();
        Fired.Clear();
        var sequence = new Sequence();
        foreach (var (time, camera) in _shots)
        {
            sequence.InsertCallback(time, () => Cut(camera));
        }
        foreach (var (time, name, callback) in _callbacks)
        {
            sequence.InsertCallback(time, () =>
            {
                Fired.Add(name);
                callback();
            });
        }
        sequence.AppendInterval(Math.Max(0f, Duration - sequence.Duration));
        _sequence = sequence;
        _elapsed = 0f;
        IsPlaying = true;
        sequence.Goto(0f);
    }

    /// <summary>Stops where it stands and gives the shot cameras their own priorities back.</summary>
    public void Stop()
    {
        _sequence?.Kill();
        _sequence = null;
        IsPlaying = false;
        foreach (var (camera, priority) in _restore)
        {
            camera.Priority = priority;
        }
        _restore.Clear();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _sequence is null)
        {
            return;
        }
        _elapsed += Time.DeltaTime;
        _sequence.Goto(_elapsed);
        if (_elapsed >= Duration && IsPlaying)
        {
            Stop();
            Finished?.Invoke();
        }
    }

    protected internal override void OnDestroy() => Stop();

    private void Cut(VirtualCamera camera)
    {
        foreach (var (other, priority) in _restore)
        {
            other.Priority = priority;
        }
        _restore.Clear();
        _restore[camera] = camera.Priority;
        camera.Priority = ShotPriority;
    }
}
