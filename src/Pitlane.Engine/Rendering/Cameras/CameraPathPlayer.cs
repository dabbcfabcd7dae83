using System.Numerics;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>
/// Moves its object along a <see cref="TweenPath"/> at constant speed over <see cref="Duration"/>
/// seconds, turned toward <see cref="LookAt"/> when set, else along the path. Put it on a virtual
/// camera without a follow target to fly the real camera along the path. <see cref="Finished"/>
/// is raised once per play, when the end is reached (not when stopped).
/// </summary>
public sealed class CameraPathPlayer : Component
{
    private float _elapsed;

    public TweenPath? Path { get; set; }

    public float Duration { get; set; } = 5f;

    public Ease Ease { get; set; } = Ease.InOutSine;

    public Transform? LookAt { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>0..1 along the path.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(_elapsed / Duration, 0f, 1f);

    public event Action? Finished;

    /// <summary>Starts from the path's beginning.</summary>
    public void Play()
    {
        if (Path is null)
        {
            throw new InvalidOperationException($"The camera path player \"{Name}\" has no path to play.");
        }
        _elapsed = 0f;
        IsPlaying = true;
        Place();
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves on by <paramref name="seconds"/> of the flight (every frame does, by its frame time).</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying)
        {
            return;
        }
        _elapsed += seconds;
        Place();
        if (_elapsed >= Duration)
        {
            IsPlaying = false;
            Finished?.Invoke();
        }
    }

    private void Place()
    {
        var path = Path!;
        var t = Easing.Evaluate(Ease, Progress);
        var here = path.Evaluate(t);
        Transform.Position = here;
        Vector3 facing;
        if (LookAt is not null)
        {
            facing = RenderPose.Position(LookAt) - here;
        }
        else
        {
            facing = path.Evaluate(Math.Min(1f, t + 0.01f)) - path.Evaluate(Math.Max(0f, t - 0.01f));
        }
        if (facing.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
        }
    }
}
