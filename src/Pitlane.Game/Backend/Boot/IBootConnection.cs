using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>The backend connection as the boot sequence and the idle restart drive it.</summary>
public interface IBootConnection
{
    /// <summary>The link to the backend is open.</summary>
    bool IsAvailable { get; }

    bool IsAuthenticated { get; }

    event Action<bool>? AvailabilityChanged;

    void Reconnect();

    /// <summary>Forgets the session and connects afresh.</summary>
    void Reset();

    /// <summary>Hands the backend's pushed script messages, team chat and ended connections to the application manager, once.</summary>
    void HookPushes(ApplicationManager manager);
}

/// <summary>The backend client as the boot's connection.</summary>
public sealed class ClientBootConnection : IBootConnection
{
    private readonly BackendClient m_client;
    private ApplicationManager? m_hooked;

    public ClientBootConnection(BackendClient client)
    {
        m_client = client ?? throw new ArgumentNullException(nameof(client));
    }

    public bool IsAvailable => m_client.IsAvailable;

    public bool IsAuthenticated => m_client.IsAuthenticated;

    public event Action<bool>? AvailabilityChanged
    {
        add => m_client.AvailabilityChanged += value;
        remove => m_client.AvailabilityChanged -= value;
    }

    public void Reconnect() => m_client.Reconnect();

    public void Reset() => m_client.Reset();

    public void HookPushes(ApplicationManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);

        // Every visit of the first scene asks again; the manager lives for the whole run.
        if (ReferenceEquals(m_hooked, manager))
        {
            return;
        }

        if (m_hooked is not null)
        {
            m_client.ScriptMessageReceived -= m_hooked.ScriptMessageHandler;
            m_client.TeamChatReceived -= m_hooked.TeamMessageHandler;
            m_client.ConnectionEndedByBackend -= LoadingService.Instance.OnConnectionEndedByBackend;
        }

        m_hooked = manager;
        manager.Listen(m_client);
    }
}

/// <summary>A connection that stays as it is: open (a backend answered by other means) or closed (no backend at all).</summary>
public sealed class FixedBootConnection(bool open) : IBootConnection
{
    public bool IsAvailable => open;

    public bool IsAuthenticated => open;

    public event Action<bool>? AvailabilityChanged
    {
        add { }
        remove { }
    }

    public void Reconnect()
    {
    }

    public void Reset()
    {
    }

    public void HookPushes(ApplicationManager manager)
    {
    }
}
