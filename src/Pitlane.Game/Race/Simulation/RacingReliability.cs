using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>A car's mechanical condition: it falls with time and faster while boosting, and recovers in the pit lane.</summary>
public struct RacingReliability
{
    public PushToPassModel? m_pushToPassModel;
    public float currentAmount;
    public float currentValue;
    public float baseReliability;
    public readonly float carReliability;
    public float pitstopReliability;
    public bool carBroken;
    public readonly float minModifier;
    public readonly float maxModifier;

    // The share of each step's loss the car suffers: its own reliability between the two limits
    // is fixed for the race, so the interpolation is made once here instead of every step (the
    // three figures it comes from are read-only, so it cannot go stale).
    private readonly float m_lossShare;

    public RacingReliability(CarVO carVO, float reliabilityThreshold, float reliabilityCrashMaxRatio, float pitStopReliability, PushToPassModel? pushToPass)
    {
        m_pushToPassModel = pushToPass;
        minModifier = reliabilityThreshold;
        maxModifier = reliabilityCrashMaxRatio;
        pitstopReliability = pitStopReliability;
        baseReliability = 100f;
        currentValue = baseReliability;
        currentAmount = 1f;
        carReliability = carVO.Reliability / 100f;
        carBroken = false;
        m_lossShare = 1f - SimMath.Lerp(minModifier, maxModifier, carReliability);
    }

    /// <summary>Loses condition for one step; below a tenth the car breaks, once the tutorial is over.</summary>
    public void ComputeCarReliability(float delta, float reliabilityModifier, bool isBoosting, bool breakdownsAllowed)
    {
        var loss = ((isBoosting ? (m_pushToPassModel?.ReliabilityImpact ?? 0f) : 0f) + reliabilityModifier) * delta;
        currentValue -= loss * m_lossShare;
        currentValue = SimMath.Clamp(currentValue, 0f, baseReliability);
        currentAmount = currentValue / baseReliability;
        if (SimMath.Abs(currentAmount) < 0.1f && breakdownsAllowed)
        {
            carBroken = true;
        }
    }

    /// <summary>Regains condition in the pit lane and clears the breakdown mark.</summary>
    public void RestoreCar(float delta)
    {
        currentValue -= (pitstopReliability - carReliability) * delta;
        currentValue = SimMath.Clamp(currentValue, 0f, baseReliability);
        carBroken = false;
        currentAmount = currentValue / baseReliability;
    }
}
