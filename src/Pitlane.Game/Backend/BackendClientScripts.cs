using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>The backend client as the player services' backend.</summary>
public sealed class BackendClientScripts : IScriptBackend
{
    private readonly BackendClient m_client;

    public BackendClientScripts(BackendClient client)
    {
        m_client = client;
    }

    public bool IsAvailable => m_client.IsAvailable && m_client.IsAuthenticated;

    public void Send(ScriptRequest request, Action<ScriptReply> onReply) => m_client.Send(request, onReply);

    public void Disconnect() => m_client.Disconnect();
}
