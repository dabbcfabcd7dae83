using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>The start lights' countdown: once armed it runs for its total and then announces its end once.</summary>
public sealed class RaceCountDown(EventService events)
{
    private float m_timeElapsed;
    private float m_totalTime;
    private bool m_finished;
    private bool m_init;

    public bool Finished => m_finished;

    public bool Armed => m_init;

    public void Init(float totalTime)
    {
        m_timeElapsed = 0f;
        m_totalTime = totalTime;
        m_finished = false;
        m_init = true;
    }

    // The end is announced on the run after the one that reached the total.
    public void Run(float delta)
    {
        if (!m_init || m_finished)
        {
            return;
        }

        if (m_timeElapsed < m_totalTime)
        {
            m_timeElapsed += delta;
            return;
        }

        m_finished = true;
        events.TriggerEvent(new OnRaceCountdownFinished());
    }
}
