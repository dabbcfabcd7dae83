/*
 * Ties one curtain lens to the time this component is enabled: enabling requests it from the
 * Transition, each update copies RateMultiplier into it, and disabling finishes it, which takes it
 * off the curtain's list.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>Holds a curtain lens open while enabled, carrying its rate.</summary>
public sealed class CloseCurtainOverride : Component
{
    public float RateMultiplier = 1f;

    public bool Initialized;

    public Transition? Stage;

    public CloseCurtainLens? CurrentLens;

    public void UpdateLens()
    {
        if (CurrentLens is not null)
        {
            CurrentLens.CurtainRate = RateMultiplier;
        }
    }

    protected override void OnEnable()
    {
        if (!Initialized)
        {
            Stage = Transition.GetOrCreateInstance();
            Initialized = true;
        }

        // Dropping the reference alone would leave the earlier lens in that list.
        CurrentLens?.Finish();
        CurrentLens = Stage!.RequestCloseCurtainLens();
        CurrentLens.CurtainRate = RateMultiplier;
    }

    protected override void Update() => UpdateLens();

    protected override void OnDisable()
    {
        CurrentLens?.Finish();
        CurrentLens = null;
    }
}
