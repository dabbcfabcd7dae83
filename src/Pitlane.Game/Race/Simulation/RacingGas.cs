using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>A car's fuel: what is left, what it burns per metre and how many laps that lasts.</summary>
public struct RacingGas
{
    public PushToPassModel? m_pushToPassModel;
    public float currentAmount;
    public float currentCapacity;
    public float economy;
    public float capacity;
    public float lapRemaining;

    /// <summary>
    /// The hundredths of <see cref="lapRemaining"/>, worked out when read: only the display and the
    /// plan search's comparison read them, while every car's fuel step would add their floor and
    /// conversion to the end of its chain of divisions.
    /// </summary>
    public readonly int lapRemainingDecimals => (int)((lapRemaining - SimMath.Floor(lapRemaining)) * 100f);
    public float distanceTemp;
    public float previousDistance;
    public bool emptyFuel;
    public float lapLength;

    public RacingGas(CarVO carVO, float arcLength, float samplingAmount, float modeZeroFuelModifier, PushToPassModel? pushToPass)
    {
        m_pushToPassModel = pushToPass;
        lapLength = arcLength * samplingAmount;
        economy = carVO.GasEconomy;
        capacity = carVO.GasCapacity;
        currentAmount = 1f;
        currentCapacity = capacity;
        emptyFuel = false;
        lapRemaining = 0f;
        distanceTemp = 0f;
        previousDistance = 0f;
        GetLapRemaining(modeZeroFuelModifier, false);
    }

    public void FillGas()
    {
        emptyFuel = false;
        currentAmount = 1f;
        currentCapacity = capacity;
    }

    /// <summary>
    /// Laps the fuel left lasts. A car that burns nothing (a zero economy or modifier) or a lap of
    /// no length never runs dry: it reports the largest count instead of dividing by zero.
    /// </summary>
    public void GetLapRemaining(float driveModeModifier, bool isBoosting)
    {
        var f = isBoosting ? (m_pushToPassModel?.FuelImpact ?? 1f) : 1f;
        LapsLeft(economy * driveModeModifier * f);
    }

    // The step's burn per metre is the same product the consumption has just used, so it is
    // passed on rather than worked out again.
    private void LapsLeft(float use)
    {
        if (use <= 0f || lapLength <= 0f)
        {
            lapRemaining = float.MaxValue;
            return;
        }

        lapRemaining = currentAmount * capacity / use / lapLength;
    }

    /// <summary>Burns the fuel for the distance driven since the last step.</summary>
    public void ComputeGasConsumption(float distance, float driveModeModifier, bool isBoosting)
    {
        var d = distance - previousDistance;
        if (d >= 0f)
        {
            distanceTemp = d;
        }

        previousDistance = distance;
        if (capacity <= 0f)
        {
            // No tank to divide by: the car neither burns fuel nor runs dry.
            return;
        }

        var boostFactor = isBoosting ? (m_pushToPassModel?.FuelImpact ?? 1f) : 1f;
        var use = economy * driveModeModifier * boostFactor;
        currentCapacity = SimMath.Clamp(currentCapacity - (use * distanceTemp), 0f, capacity);
        currentAmount = currentCapacity / capacity;
        LapsLeft(use);
        if (currentCapacity == 0f)
        {
            emptyFuel = true;
        }
    }
}
