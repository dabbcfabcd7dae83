using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Until the start lights are drawn, this turns them on in game time: lights 0 to 4, 0.8 s apart,
/// from the moment the grid sequence is over, so the grid cameras cut with them.
/// </summary>
public sealed class StartLightsStandIn
{
    public const float LightInterval = 0.8f;
    public const int LightCount = 5;

    private readonly EventService m_events;
    private float m_elapsed = -1f;
    private int m_next;

    public StartLightsStandIn(EventService events)
    {
        m_events = events;
        m_events.AddListener<OnGridSequenceEnded>(HandleGridSequenceEnded);
    }

    public void Step(float delta)
    {
        if (m_elapsed < 0f)
        {
            return;
        }

        // The first light comes on with the step the sequence starts in.
        while (m_next < LightCount && m_elapsed >= (m_next * LightInterval) - 1e-4f)
        {
            m_events.TriggerEvent(new OnRacingLightTurningOn(m_next++));
        }

        m_elapsed = m_next >= LightCount ? -1f : m_elapsed + delta;
    }

    public void Destroy() => m_events.RemoveListener<OnGridSequenceEnded>(HandleGridSequenceEnded);

    private void HandleGridSequenceEnded(OnGridSequenceEnded e)
    {
        m_elapsed = 0f;
        m_next = 0;
    }
}
