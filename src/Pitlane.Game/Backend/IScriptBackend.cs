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

    void Send(ScriptRequest request, Action<ScriptReply> onReply);

    /// <summary>Closes the connection, as a restart of the game does.</summary>
    void Disconnect();
}
