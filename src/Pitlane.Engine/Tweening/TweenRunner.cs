namespace Pitlane.Engine.Tweening;

/// <summary>Advances its runtime's tweens once a frame, with scaled and real frame time.</summary>
[ExecutionOrder(-900)]
public sealed class TweenRunner : Component
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, TweenRunner> Active = new();

    protected internal override void Update()
    {
        // Two runners of one runtime (two scenes each making one) must not run tweens twice a frame.
        var runtime = SceneObject.Runtime;
        if (!Active.TryGetValue(runtime, out var active) || !Objects.IsAlive(active) || !active.IsActiveAndEnabled)
        {
            Active.AddOrUpdate(runtime, this);
            active = this;
        }
        if (ReferenceEquals(active, this))
        {
            runtime.Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
    }
}
