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

    public BackendClient Client => m_client;

    public bool IsAvailable => m_client.IsAvailable && m_client.IsAuthenticated;

    public bool IsConnected => m_client.IsAvailable;

    public bool IsAuthenticated => m_client.IsAuthenticated;

    public void Send(ScriptRequest request, Action<ScriptReply> onReply) => m_client.Send(request, onReply);

    public void Reconnect() => m_client.Reconnect();

    public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply) =>
        m_client.AuthenticateDevice(deviceId, deviceOs, onReply);

    public void Disconnect() => m_client.Disconnect();

    public void AuthenticatePassword(string userName, string password, Action<AuthenticationReply> onReply) =>
        m_client.AuthenticatePassword(userName, password, onReply);

    public void Register(string userName, string password, Action<AuthenticationReply> onReply) =>
        m_client.Register(userName, password, null, onReply);

    public void AuthenticateToken(string accountToken, Action<AuthenticationReply> onReply) =>
        m_client.AuthenticateToken(accountToken, onReply);

    public void RevokeAccountToken(string accountToken, Action<ScriptReply> onReply) =>
        m_client.RevokeAccountToken(accountToken, onReply);

    public void PutFile(byte[] data, string contentType, Action<FileDataReply> onReply) => m_client.PutFile(data, contentType, onReply);

    public void GetFile(string uploadId, Action<FileDataReply> onReply) => m_client.GetFile(uploadId, onReply);
}
