/*
 * Adapts one BackendClient to IScriptBackend, the interface behind BackendEnvironment.Backend.
 * Most members hand their arguments and callback straight to the client, and the only state is the
 * reference to it. Team differs: it chooses the client call from a kind string and unpacks that
 * call's arguments from a record.
 */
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

    /// <summary>
    /// Stricter than the client's property of the same name: with the link up but the device not
    /// yet authenticated, this is false while IsConnected is true.
    /// </summary>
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

    /// <summary>
    /// The client's third argument has no counterpart in this signature, so null is passed for it.
    /// </summary>
    public void Register(string userName, string password, Action<AuthenticationReply> onReply) =>
        m_client.Register(userName, password, null, onReply);

    public void AuthenticateToken(string accountToken, Action<AuthenticationReply> onReply) =>
        m_client.AuthenticateToken(accountToken, onReply);

    public void RevokeAccountToken(string accountToken, Action<ScriptReply> onReply) =>
        m_client.RevokeAccountToken(accountToken, onReply);

    public void PutFile(byte[] data, string contentType, Action<FileDataReply> onReply) => m_client.PutFile(data, contentType, onReply);

    public void GetFile(string uploadId, Action<FileDataReply> onReply) => m_client.GetFile(uploadId, onReply);

    public void Team(string kind, BackendRecord members, Action<ScriptReply> onReply)
    {
        // A field absent from the record is sent as an empty string, not rejected here.
        string Text(string key) => members.GetString(key) ?? "";
        switch (kind)
        {
            case WireFields.TeamList: m_client.ListTeams(Text(WireFields.TeamType), onReply); break;
            // Without script data in the record, the client gets a new empty record instead of
            // null.
            case WireFields.TeamCreate: m_client.CreateTeam(Text(WireFields.TeamName), Text(WireFields.TeamType), members.GetRecord(WireFields.ScriptData) ?? new BackendRecord(), onReply); break;
            case WireFields.TeamJoin: m_client.JoinTeam(Text(WireFields.TeamId), onReply); break;
            case WireFields.TeamLeave: m_client.LeaveTeam(Text(WireFields.TeamId), onReply); break;
            case WireFields.TeamChatList: m_client.ListTeamChat(Text(WireFields.TeamId), onReply); break;
            case WireFields.TeamChatSend: m_client.SendTeamChat(Text(WireFields.TeamId), Text(WireFields.ChatMessage), onReply); break;
            // An unknown kind reaches no client call; the callback runs with a local error before
            // Team returns, so the caller still gets an answer.
            default: onReply(ScriptReply.LocalError("error", "unknown team operation " + kind)); break;
        }
    }
}
