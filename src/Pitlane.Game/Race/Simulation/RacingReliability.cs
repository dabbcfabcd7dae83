using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>A car's mechanical condition: it falls with time and faster while boosting, and recovers in the pit lane.</summary>
public struct RacingReliability
{
    public PushToPassModel? m_pushToPassModel;
    public float currentAmount;
    public float currentValue;
    public float baseReliability;
    public float carReliability;
    public float pitstopReliability;
    public bool carBroken;
    public float minModifier;
    public float maxModifier;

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
    }

    /// <summary>Loses condition for one step; below a tenth the car breaks, once the tutorial is over.</summary>
    public void ComputeCarReliability(float delta, float reliabilityModifier, bool isBoosting, bool breakdownsAllowed)
    {
        var loss = ((isBoosting ? (m_pushToPassModel?.ReliabilityImpact ?? 0f) : 0f) + reliabilityModifier) * delta;
        currentValue -= loss * (1f - SimMath.Lerp(minModifier, maxModifier, carReliability));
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
