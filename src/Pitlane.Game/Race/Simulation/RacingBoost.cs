using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// A car's push-to-pass: boosts left, and the run in progress. Pushes during a run chain into it,
/// each adding one more boost's duration, up to the combo limit.
/// </summary>
public sealed class RacingBoost
{
    private readonly EventService? m_events;

    public bool IsBoosting;
    public float m_boostTime = 1f;
    public float BoostPerformance;
    public float m_defaultBoostPerformance = 1.1f;
    public float[] m_boostPerformanceList = [1f];
    public float m_boostComboMax = 3f;
    public float m_timeElapsed;
    public int m_currentBoostCount;
    public int BoostCount;
    public int PlayerMaxBoostCount;

    public RacingBoost(PushToPassModel? pushToPass = null, EventService? events = null)
    {
        m_events = events;
        if (pushToPass is not null)
        {
            m_defaultBoostPerformance = pushToPass.BasePerformance;
            m_boostPerformanceList = pushToPass.PerformanceList is { Count: > 0 } list ? [.. list] : [1f];
            m_boostComboMax = pushToPass.ComboAmount;
            m_boostTime = pushToPass.Duration;
            m_timeElapsed = 0f;
            PlayerMaxBoostCount = pushToPass.Amount;
            BoostCount = pushToPass.Amount;
        }

        BoostPerformance = m_defaultBoostPerformance * m_boostPerformanceList[0];
    }

    /// <summary>Starts a boost or chains one more into the running one; refused without boosts, at the combo limit or once the run's time is used.</summary>
    public void Push()
    {
        if (BoostCount <= 0 || m_currentBoostCount >= m_boostComboMax || m_timeElapsed >= m_boostTime * (m_currentBoostCount + 1))
        {
            return;
        }

        IsBoosting = true;
        m_currentBoostCount += 1;
        BoostCount -= 1;
        BoostPerformance = m_defaultBoostPerformance * m_boostPerformanceList[0];
    }

    public void Run(float delta, int indexCar)
    {
        if (!IsBoosting)
        {
            return;
        }

        m_timeElapsed += delta;
        if (m_timeElapsed > m_boostTime * m_currentBoostCount)
        {
            m_timeElapsed = 0f;
            m_currentBoostCount = 0;
            IsBoosting = false;
            EndBoost(indexCar);
        }
    }

    public void EndBoost(int indexCar) => m_events?.TriggerEvent(new OnEndBoost(indexCar));

    public void GiveBoost(int amount, int indexCar)
    {
        BoostCount = SimMath.Clamp(BoostCount + amount, 0, PlayerMaxBoostCount);
        m_events?.TriggerEvent(new OnGaveBoost(indexCar, BoostCount));
    }

    public float GetRatio() => m_boostTime == 0f ? 0f : m_timeElapsed / m_boostTime;
}
