using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// A full-screen black veil over the race: on <see cref="OnFadeToBlack"/> it fades in, holds and
/// fades out. The fades follow the game's scaled frame time; the hold counts real seconds, so a
/// paused game still comes out of it.
/// </summary>
public sealed class FadeToBlack
{
    private readonly EventService m_events;
    private Phase m_phase = Phase.Idle;
    private float m_elapsed;
    private float m_in;
    private float m_out;
    private float m_wait;

    public FadeToBlack(EventService events)
    {
        m_events = events;
        m_events.AddListener<OnFadeToBlack>(HandleFade);
    }

    private enum Phase
    {
        Idle,
        FadingIn,
        Holding,
        FadingOut,
    }

    public Func<float, float> fadeInCurve = static t => Math.Clamp(t, 0f, 1f);
    public Func<float, float> fadeOutCurve = static t => 1f - Math.Clamp(t, 0f, 1f);
    public float fadeInTime = 0.3f;
    public float fadeOutTime = 0.5f;
    public float waitTime = 0.2f;

    /// <summary>The veil's opacity, 0 to 1.</summary>
    public float Alpha { get; private set; }

    /// <summary>Times the veil was moved above its siblings.</summary>
    public int RaisedCount { get; private set; }

    public bool Running => m_phase != Phase.Idle;

    /// <summary>One displayed frame: its scaled and its real duration.</summary>
    public void OnFrame(float scaledDelta, float unscaledDelta)
    {
        switch (m_phase)
        {
            case Phase.FadingIn:
                if (m_elapsed < m_in)
                {
                    m_elapsed += scaledDelta;
                    Alpha = fadeInCurve(m_elapsed / m_in);
                    return;
                }

                Alpha = 1f;
                m_phase = Phase.Holding;
                m_elapsed = 0f;
                goto case Phase.Holding;
            case Phase.Holding:
                if (m_elapsed < m_wait)
                {
                    m_elapsed += unscaledDelta;
                    return;
                }

                m_phase = Phase.FadingOut;
                m_elapsed = 0f;
                goto case Phase.FadingOut;
            case Phase.FadingOut:
                if (m_elapsed < m_out)
                {
                    m_elapsed += scaledDelta;
                    Alpha = fadeOutCurve(m_elapsed / m_out);
                    return;
                }

                Alpha = 0f;
                m_phase = Phase.Idle;
                return;
        }
    }

    public void Destroy() => m_events.RemoveListener<OnFadeToBlack>(HandleFade);

    private void HandleFade(OnFadeToBlack e)
    {
        RaisedCount++;
        m_in = e.fadeInTime == 0f ? fadeInTime : e.fadeInTime;
        m_out = e.fadeOutTime == 0f ? fadeOutTime : e.fadeOutTime;
        m_wait = e.waitTime == 0f ? waitTime : e.waitTime;
        m_phase = Phase.FadingIn;
        m_elapsed = 0f;
        // The routine starts in the same frame: the first step samples the curve at once.
    }
}
