namespace Pitlane.Game.Race.Simulation;

public sealed partial class RacingCarService
{
    private bool m_timeUp;

    /// <summary>
    /// Simulated seconds the race may last before every car still out ends in its current place
    /// (a stuck or dry car must not hold the race forever); 0 sets no bound.
    /// </summary>
    public float RaceTimeLimit { get; private set; }

    /// <summary>Simulated seconds raced since the bound was set.</summary>
    public float RaceTime { get; private set; }

    /// <summary>Starts counting the race's time from here, against the given bound.</summary>
    public void StartRaceClock(float limit)
    {
        RaceTimeLimit = limit;
        RaceTime = 0f;
        m_timeUp = false;
    }

    // Counted per simulated step, never per displayed frame: a nearby device that waits for the
    // host's frames has raced no further, one catching up has raced more, and every device must
    // end the race on the same step for their results to agree.
    private void CountRaceTime(float delta)
    {
        if (RaceTimeLimit <= 0f || !m_drive)
        {
            return;
        }

        RaceTime += delta;
        if (!m_timeUp && RaceTime >= RaceTimeLimit)
        {
            m_timeUp = true;
            m_carsAI.FinishEveryCar();
        }
    }
}
