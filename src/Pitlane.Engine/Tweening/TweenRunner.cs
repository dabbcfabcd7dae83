namespace Pitlane.Engine.Tweening;

/// <summary>Advances the default tween manager once a frame, with scaled and real frame time.</summary>
[ExecutionOrder(-900)]
public sealed class TweenRunner : Component
{
    private static TweenRunner? s_active;

    protected internal override void Update()
    {
        // Two runners (two scenes each making one) must not run tweens twice in a frame: the first alive one runs them.
        if (s_active is null || !Objects.IsAlive(s_active) || !s_active.IsActiveAndEnabled)
        {
            s_active = this;
        }
        if (!ReferenceEquals(s_active, this))
        {
            return;
        }
        Tweens.Default.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }
}
