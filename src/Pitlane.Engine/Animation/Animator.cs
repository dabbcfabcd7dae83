namespace Pitlane.Engine.Animation;

/// <summary>A component that runs an animation state machine once a frame, on game time or real time.</summary>
public sealed class Animator : Component
{
    public AnimationStateMachine Machine { get; } = new();

    /// <summary>Runs on real time, so it plays on while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Multiplies the time the machine receives.</summary>
    public float Speed { get; set; } = 1f;

    protected internal override void Update() => Machine.Update((UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed);

    protected internal override void OnDestroy() => Machine.Stop();
}
