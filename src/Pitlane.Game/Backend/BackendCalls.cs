using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>
/// Sends a script request and applies the error policies to its replies: every error is logged
/// after the request's prefix (with the "Timeout" analytics event when the errors mention a
/// time-out), then the policy decides what follows.
/// </summary>
public static class BackendCalls
{
    /// <summary>Failed resends in a row after which the player is told the connection is in trouble.</summary>
    public const int ResendsBeforeConnectionError = 3;

    /// <summary>The backend's answer when it could not write what a request asked (its disk full, its file damaged).</summary>
    public const string StorageFailure = "storage failed";

    /// <summary>
    /// What the player is told of a request that keeps failing: that the progress is not being
    /// saved when the backend answered but could not write it (the link is fine, and with the
    /// backend on this device, its disk is what is full), else that the server cannot be reached.
    /// </summary>
    public static ConnectionError ErrorOf(ScriptReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        return reply.Errors.GetString("error") == StorageFailure ? ConnectionError.StorageFailed : ConnectionError.BackendNotAvailable;
    }

    public static void Send(ScriptRequest request, string errorPrefix, ErrorPolicy policy, Action<ScriptReply>? onSuccess) =>
        new Call(request, errorPrefix, policy, onSuccess).Send();

    /// <summary>One request with its policy state; resends reuse it so the waits keep growing.</summary>
    private sealed class Call
    {
        private readonly ScriptRequest m_request;
        private readonly string m_prefix;
        private readonly ErrorPolicy m_policy;
        private readonly Action<ScriptReply>? m_onSuccess;
        private readonly RetryBackoff m_backoff = new();

        public Call(ScriptRequest request, string prefix, ErrorPolicy policy, Action<ScriptReply>? onSuccess)
        {
            m_request = request;
            m_prefix = prefix;
            m_policy = policy;
            m_onSuccess = onSuccess;
        }

        public void Send() => BackendEnvironment.Backend.Send(m_request, OnReply);

        private void OnReply(ScriptReply reply)
        {
            if (!reply.HasErrors)
            {
                m_backoff.Reset();
                m_onSuccess?.Invoke(reply);
                return;
            }

            BackendReplies.ReportError(reply, m_prefix);
            switch (m_policy)
            {
                case ErrorPolicy.Resend:
                    // A failing server would otherwise see one request per reply, as fast as it answers.
                    var delay = m_backoff.NextDelay();
                    if (m_backoff.Failures == ResendsBeforeConnectionError)
                    {
                        LoadingService.Instance.ShowSimpleNetworkAlertDialog(ErrorOf(reply));
                    }

                    BackendScheduler.After(delay, Send);
                    break;
                case ErrorPolicy.Recheck:
                    LoadingService.Instance.CheckGSAvailable(Send);
                    break;
                case ErrorPolicy.Reauthenticate:
                    LoadingService.Instance.CheckGSAvailable(null);
                    break;
            }
        }
    }
}
