using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>
/// The game backend as the player services speak to it; the backend client answers it in the game,
/// a fake in tests. The reply callback runs on the main thread, on a later frame than the send.
/// </summary>
public interface IScriptBackend
{
    /// <summary>Whether the backend is reachable and the device authenticated.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether the link to the backend is open, authenticated or not.</summary>
    bool IsConnected { get; }

    bool IsAuthenticated { get; }

    void Send(ScriptRequest request, Action<ScriptReply> onReply);

    /// <summary>Opens the link again when it is closed; nothing while one is open or opening.</summary>
    void Reconnect();

    /// <summary>Authenticates this device; the optional fields override what the backend client fills itself.</summary>
    void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply);

    /// <summary>Closes the connection, as a restart of the game does.</summary>
    void Disconnect();

    /// <summary>Signs in to an account by name and password. A backend without accounts refuses.</summary>
    void AuthenticatePassword(string userName, string password, Action<AuthenticationReply> onReply) => onReply(NoAccounts());

    /// <summary>Makes an account of this device's player (keeping its progress). A backend without accounts refuses.</summary>
    void Register(string userName, string password, Action<AuthenticationReply> onReply) => onReply(NoAccounts());

    /// <summary>Signs in with the account token kept on this device. A backend without accounts refuses.</summary>
    void AuthenticateToken(string accountToken, Action<AuthenticationReply> onReply) => onReply(NoAccounts());

    /// <summary>Makes the account token stop working.</summary>
    void RevokeAccountToken(string accountToken, Action<ScriptReply> onReply) => onReply(ScriptReply.LocalError("error", "backend not connected"));

    /// <summary>Stores a picture in the backend's file store; the reply carries its upload id.</summary>
    void PutFile(byte[] data, string contentType, Action<FileDataReply> onReply) =>
        onReply(new FileDataReply(true, new BackendRecord().Set("error", "backend not connected"), null, null, null));

    /// <summary>Fetches a stored picture's bytes by its upload id.</summary>
    void GetFile(string uploadId, Action<FileDataReply> onReply) =>
        onReply(new FileDataReply(true, new BackendRecord().Set("error", "backend not connected"), null, null, null));

    /// <summary>
    /// A team operation (<see cref="WireFields.TeamList"/>, create, join, leave, chat list or send)
    /// with its members. A backend without teams refuses.
    /// </summary>
    void Team(string kind, BackendRecord members, Action<ScriptReply> onReply) => onReply(ScriptReply.LocalError("error", "backend not connected"));

    private static AuthenticationReply NoAccounts() =>
        new(true, new BackendRecord().Set("error", "backend not connected"), null, null, null, false);
}
