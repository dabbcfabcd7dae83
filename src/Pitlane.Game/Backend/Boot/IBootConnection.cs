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

    /// <summary>The game's device authentication; the reply's script data carries the race profile under "Data".</summary>
    void AuthenticateDevice(Action<ScriptReply> onReply);

    /// <summary>Hands the backend's pushed script messages and team-chat messages to the game.</summary>
    void HookPushes(Action<ScriptMessage> scriptMessages, Action<TeamChatMessage> teamMessages);
}

/// <summary>The backend client as the boot's connection.</summary>
public sealed class ClientBootConnection : IBootConnection
{
    private readonly BackendClient m_client;
    private Action<ScriptMessage>? m_scriptMessages;
    private Action<TeamChatMessage>? m_teamMessages;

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

    public void AuthenticateDevice(Action<ScriptReply> onReply) =>
        m_client.AuthenticateDevice(m_client.DeviceId, null, reply => onReply(reply));

    public void HookPushes(Action<ScriptMessage> scriptMessages, Action<TeamChatMessage> teamMessages)
    {
        // Removed before added, so a second visit of the first scene hooks them once.
        if (m_scriptMessages is not null)
        {
            m_client.ScriptMessageReceived -= m_scriptMessages;
        }

        if (m_teamMessages is not null)
        {
            m_client.TeamChatReceived -= m_teamMessages;
        }

        m_scriptMessages = scriptMessages;
        m_teamMessages = teamMessages;
        m_client.ScriptMessageReceived += scriptMessages;
        m_client.TeamChatReceived += teamMessages;
    }
}

/// <summary>No backend at all: never available.</summary>
internal sealed class OfflineBootConnection : IBootConnection
{
    public bool IsAvailable => false;

    public bool IsAuthenticated => false;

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

    public void AuthenticateDevice(Action<ScriptReply> onReply) => onReply(ScriptReply.LocalError("error", "backend not connected"));

    public void HookPushes(Action<ScriptMessage> scriptMessages, Action<TeamChatMessage> teamMessages)
    {
    }
}
