namespace Pitlane.Game.Backend;

/// <summary>
/// The growing wait between retries of a failed request: 1 s, then twice as long each time up
/// to 30 s, back to 1 s after a success. A failing server thus sees a slowing trickle, not a loop.
/// </summary>
public sealed class RetryBackoff
{
    public const float FirstDelay = 1f;
    public const float MaxDelay = 30f;

    private float m_next = FirstDelay;

    public int Failures { get; private set; }

    /// <summary>The wait before the next retry; each call doubles the one after.</summary>
    public float NextDelay()
    {
        var delay = m_next;
        m_next = MathF.Min(m_next * 2f, MaxDelay);
        Failures++;
        return delay;
    }

    public void Reset()
    {
        m_next = FirstDelay;
        Failures = 0;
    }
}
