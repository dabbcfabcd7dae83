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
}
