using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>
/// The connection checks: network, backend link and device authentication, in that order. The
/// repairing check reconnects, re-authenticates and keeps asking (with the player's consent
/// through its dialog) until the backend is back; the immediate check answers at once.
/// </summary>
public sealed partial class LoadingService
{
    /// <summary>The longest wait of the retry routine before it checks again, in seconds.</summary>
    public const float RetryWaitLimit = 10f;

    public const string ServerTerminatedTitle = "Server Terminated Connection";
    public const string ServerTerminatedMessage = "You are connected on an other device. Please log out before trying again.";

    private readonly List<ConnectionCheck> m_pendingChecks = [];

    /// <summary>Disables the next idle restart while an alert is up; the idle restart sets it.</summary>
    public static Action? DisableNextIdleReset { get; set; }

    /// <summary>
    /// Runs <paramref name="callback"/> once the network, the backend and the authentication are
    /// all there: at once when they are, else after the repairs, dialogs and waits this takes.
    /// </summary>
    public void CheckGSAvailable(Action? callback)
    {
        var check = new ConnectionCheck(callback);
        m_pendingChecks.Add(check);
        Run(check);
    }

    /// <summary>
    /// True when requests can go now. Otherwise it starts a repair in the background, shows the
    /// one-button alert of what is missing and answers false: the caller does not act.
    /// </summary>
    public bool IsGSAvailable()
    {
        var backend = BackendEnvironment.Backend;
        ConnectionError error;
        if (!BackendEnvironment.NetworkReachable())
        {
            BackendEnvironment.Log.Warning("Network is not reachable");
            error = ConnectionError.NetworkNotReachable;
        }
        else if (backend.IsConnected && backend.IsAuthenticated)
        {
            return true;
        }
        else
        {
            error = backend.IsConnected ? ConnectionError.BackendNotAuthenticated : ConnectionError.BackendNotAvailable;
            BackendEnvironment.Log.Warning(backend.IsConnected
                ? "Backend is not authenticated, reconnecting"
                : "Backend is not available, reconnecting");
            backend.Reconnect();
            new CustomDeviceAuthenticationRequest().Send(reply =>
            {
                if (reply.HasErrors)
                {
                    BackendEnvironment.Log.Error("Error in Authentication request");
                }
            });
        }

        ShowSimpleNetworkAlertDialog(error);
        return false;
    }

    /// <summary>The connection layer reports the backend back: every waiting check runs its follow-up now.</summary>
    public void NotifyBackendAvailable()
    {
        foreach (var check in m_pendingChecks.ToArray())
        {
            Complete(check);
        }
    }

    /// <summary>The two-button alert: "try again" runs the callback, any other answer quits the game.</summary>
    public Alert ShowNetworkAlertDialog(ConnectionError error, Action? callback)
    {
        DisableNextIdleReset?.Invoke();
        var tryAgain = BackendEnvironment.Localize("Generic.TryAgain");
        var quit = BackendEnvironment.Localize("Generic.Quit");
        return BackendEnvironment.Dialogs.Show(
            BackendEnvironment.Localize(error.TitleKey),
            BackendEnvironment.Localize(error.MessageKey),
            [tryAgain, quit],
            pressed =>
            {
                if (pressed == tryAgain)
                {
                    callback?.Invoke();
                }
                else
                {
                    BackendEnvironment.Quit();
                }
            });
    }

    public Alert ShowSimpleNetworkAlertDialog(ConnectionError error)
    {
        DisableNextIdleReset?.Invoke();
        return BackendEnvironment.Dialogs.Show(
            BackendEnvironment.Localize(error.TitleKey),
            BackendEnvironment.Localize(error.MessageKey),
            [BackendEnvironment.Localize("Generic.OK")],
            null);
    }

    /// <summary>The backend ended the connection because the account is used on another device.</summary>
    public void OnConnectionEndedByBackend() =>
        BackendEnvironment.Dialogs.Show(ServerTerminatedTitle, ServerTerminatedMessage, ["TRY AGAIN", "QUIT"], pressed =>
        {
            if (pressed == "QUIT")
            {
                BackendEnvironment.Quit();
            }
        });

    internal int WaitingCount => m_pendingChecks.Count;

    private void Run(ConnectionCheck check)
    {
        if (check.IsDone)
        {
            return;
        }

        var backend = BackendEnvironment.Backend;
        if (!BackendEnvironment.NetworkReachable())
        {
            BackendEnvironment.Log.Warning("Network is not reachable");
            check.Show(ShowNetworkAlertDialog(ConnectionError.NetworkNotReachable, () => StartRetry(check)));
            return;
        }

        if (backend.IsConnected && backend.IsAuthenticated)
        {
            Complete(check);
            return;
        }

        if (backend.IsConnected)
        {
            BackendEnvironment.Log.Warning("Backend is not authenticated, reconnecting");
        }
        else
        {
            BackendEnvironment.Log.Warning("Backend is not available, a dialog opens");
            check.Show(ShowNetworkAlertDialog(ConnectionError.BackendNotAvailable, () => StartRetry(check)));
        }

        backend.Reconnect();
        new CustomDeviceAuthenticationRequest().Send(reply =>
        {
            if (reply.HasErrors)
            {
                StartRetry(check);
            }
            else
            {
                Complete(check);
            }
        });
    }

    // Waits up to ten one-second steps for the backend, then checks again whatever it found.
    private void StartRetry(ConnectionCheck check)
    {
        if (check.IsDone || check.Retrying)
        {
            return;
        }

        check.Retrying = true;
        var elapsed = 0f;
        void Step()
        {
            var backend = BackendEnvironment.Backend;
            if (!check.IsDone && !backend.IsConnected && !backend.IsAuthenticated && elapsed < RetryWaitLimit)
            {
                elapsed += 1f;
                BackendScheduler.After(1f, Step);
                return;
            }

            check.Retrying = false;
            Run(check);
        }

        Step();
    }

    private void Complete(ConnectionCheck check)
    {
        if (check.IsDone)
        {
            return;
        }

        m_pendingChecks.Remove(check);
        check.Finish();
    }

    /// <summary>One running check: its follow-up, the dialog it shows and whether it has finished.</summary>
    private sealed class ConnectionCheck
    {
        private readonly Action? m_callback;
        private Alert? m_dialog;

        public ConnectionCheck(Action? callback) => m_callback = callback;

        public bool IsDone { get; private set; }

        public bool Retrying { get; set; }

        public void Show(Alert dialog)
        {
            m_dialog?.Close();
            m_dialog = dialog;
        }

        // The dialog that asked for patience goes once the connection is back.
        public void Finish()
        {
            IsDone = true;
            m_dialog?.Close();
            m_callback?.Invoke();
        }
    }
}
