using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Drivers' per-lap figures, drawn from their stats and the race's generator, and the queues of
/// drive-mode and boost orders, each carried out once the driver's reaction delay has passed.
/// </summary>
public sealed partial class AICars
{
    public bool[] m_switchDriveModeOrder = [];
    public int[] m_tempDriveMode = [];
    public float[] m_driveModeDelay = [];
    public bool[] m_boostOrder = [];
    public float[] m_boostDelay = [];

    /// <summary>
    /// Draws car i's figures for lap (or practice sector) n: the generator is re-seeded with the
    /// car's seed and n + 1 draws are made, so the same lap always draws the same figures.
    /// </summary>
    public void ComputeErrorMargin(int indexCar, int indexLap, bool sector)
    {
        var i = indexCar;
        if (m_context.Options.FixDriverStats)
        {
            m_errorMargin[i] = 0f;
            m_speedPotential[i] = 1f;
            m_brakingDistanceMax[i] = 0f;
            m_trajectoryFollowSpeed[i] = 5f;
            m_offsetDelayTime[i] = 0f;
            m_randomDriverOffset[i] = 0f;
            return;
        }

        var random = m_context.Random;
        random.InitState(m_randomSeed[i]);
        var r = 0f;
        for (var k = 0; k < indexLap + 1; k++)
        {
            r = random.Value;
        }

        var model = m_raceModel;
        var maxStat = m_context.Tables.MaxStat;
        var driver = model.MemoryAlignedDrivers[i];
        var v = maxStat == 0f ? 0f : driver.Velocity / maxStat;
        var o = maxStat == 0f ? 0f : driver.Overtaking / maxStat;
        var d = maxStat == 0f ? 0f : driver.Defending / maxStat;

        m_errorMarginBase[i] = SimMath.Lerp(model.ErrorMarginMax, 0f, d);
        m_errorMargin[i] = SimMath.Lerp(m_errorMarginBase[i], 0f, r) / 100f;
        m_speedPotential[i] = sector
            ? SimMath.Lerp(model.SpeedPotentialMin, 100f, r) / 100f
            : SimMath.Lerp(model.SpeedPotentialMin, 100f, v - m_errorMargin[i]) / 100f;
        m_brakingDistanceMax[i] = SimMath.Lerp(model.BrakingDistanceMax, 0f, v - m_errorMargin[i]);
        m_trajectoryFollowSpeed[i] = SimMath.Lerp(model.TrajectoryFollowMin, m_lateralWanderSpeed2, o - m_errorMargin[i]);
        m_offsetDelayTime[i] = SimMath.Lerp(model.OffsetDelayTimeMax, 0f, o - m_errorMargin[i]);
        m_randomDriverOffset[i] = SimMath.Lerp(0.5f, 1.5f, m_errorMargin[i]);
    }

    /// <summary>Queues a drive mode; a second order during the delay replaces the mode and keeps the running delay.</summary>
    public void SwitchDriveMode(int carIndex, int driveMode)
    {
        m_switchDriveModeOrder[carIndex] = true;
        m_tempDriveMode[carIndex] = driveMode;
    }

    public void UpdateDriveModes(int carIndex, float delta)
    {
        if (!m_switchDriveModeOrder[carIndex])
        {
            return;
        }

        m_driveModeDelay[carIndex] += delta;
        if (m_driveModeDelay[carIndex] > m_offsetDelayTime[carIndex])
        {
            SwitchDriveModeAfterDelay(carIndex);
        }
    }

    public void SwitchDriveModeAfterDelay(int carIndex)
    {
        var mode = (DriverState)SimMath.Clamp(m_tempDriveMode[carIndex], (int)DriverState.MINUSTWO, (int)DriverState.TWO);
        m_raceModel.MemoryAlignedDriveModes[carIndex] = mode;
        m_switchDriveModeOrder[carIndex] = false;
        m_driveModeDelay[carIndex] = 0f;
        m_context.Events.TriggerEvent(new OnDriveModeConfirmed(carIndex, mode));
    }

    public void Push(int carIndex) => m_boostOrder[carIndex] = true;

    public void UpdateBoostDelay(int carIndex, float delta)
    {
        if (!m_boostOrder[carIndex])
        {
            return;
        }

        m_boostDelay[carIndex] += delta;
        if (m_boostDelay[carIndex] > m_offsetDelayTime[carIndex])
        {
            BoostAfterDelay(carIndex);
        }
    }

    public void BoostAfterDelay(int carIndex)
    {
        m_raceModel.RacingBoost[carIndex]?.Push();
        m_boostDelay[carIndex] = 0f;
        m_boostOrder[carIndex] = false;
        m_context.Events.TriggerEvent(new OnBoost(carIndex));
    }

    /// <summary>A pressed boost is accepted only while the car may boost.</summary>
    private void HandleBoostPressed(OnBoostPressed e)
    {
        if (e.indexCar < m_canPushToPass.Length && m_canPushToPass[e.indexCar])
        {
            m_context.Events.TriggerEvent(new OnBoostConfirmed(e.indexCar));
        }
    }
}
