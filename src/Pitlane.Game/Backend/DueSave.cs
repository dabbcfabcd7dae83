using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>
/// A save that stays due after a failed reply: after the connection check and a growing wait it is
/// sent again with what is current then, and <see cref="Flush"/> (at quit or pause) sends it at once,
/// so a change made just before quitting is not lost to one bad reply.
/// </summary>
public sealed class DueSave
{
    private readonly string m_errorPrefix;
    private readonly Action m_send;
    private readonly RetryBackoff m_backoff = new();

    /// <param name="errorPrefix">Logged before the reply's errors.</param>
    /// <param name="send">Builds and sends the save from the current state, replying to <see cref="OnReply"/>.</param>
    public DueSave(string errorPrefix, Action send)
    {
        m_errorPrefix = errorPrefix;
        m_send = send;
    }

    /// <summary>The last reply failed and no newer save has been sent since.</summary>
    public bool IsDue { get; private set; }

    /// <summary>Called by the save as it sends: what it sends is the newest state.</summary>
    public void Sending() => IsDue = false;

    public void OnReply(ScriptReply reply)
    {
        if (!reply.HasErrors)
        {
            m_backoff.Reset();
            return;
        }

        BackendReplies.ReportError(reply, m_errorPrefix);
        IsDue = true;
        var delay = m_backoff.NextDelay();
        LoadingService.Instance.CheckGSAvailable(() => BackendScheduler.After(delay, Flush));
    }

    /// <summary>Sends the save now when it is due; nothing otherwise.</summary>
    public void Flush()
    {
        if (IsDue)
        {
            m_send();
        }
    }
}
