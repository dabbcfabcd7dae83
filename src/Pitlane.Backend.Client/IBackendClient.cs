namespace Pitlane.Backend.Client;

/// <summary>
/// The backend as the game sees it, so game code can be tested against a fake. Calls are made on
/// the main thread; callbacks and listeners run inside <see cref="Pump"/>.
/// </summary>
public interface IBackendClient
{
    bool IsAvailable { get; }

    bool IsAuthenticated { get; }

    string? PlayerId { get; }

    event Action<bool>? AvailabilityChanged;

    event Action<ScriptMessage>? ScriptMessageReceived;

    event Action<TeamChatMessage>? TeamChatReceived;

    event Action? ConnectionEndedByBackend;

    event Action<MatchMessage>? MatchFound;

    event Action<MatchMessage>? MatchNotFound;

    event Action<MatchMessage>? MatchUpdated;

    event Action<UploadCompleteMessage>? UploadComplete;

    void Pump();

    void Reconnect();

    void Reset();

    void Disconnect();

    void Send(ScriptRequest request, Action<ScriptReply> callback);

    void AuthenticateDevice(Action<AuthenticationReply> callback);

    void AuthenticatePassword(string userName, string password, Action<AuthenticationReply> callback);

    void Register(string userName, string password, string? displayName, Action<AuthenticationReply> callback);

    void GetUploadUrl(Action<FileAddressReply> callback);

    void GetUploadedFileUrl(string uploadId, Action<FileAddressReply> callback);

    RealtimeSession CreateRealtimeSession(IRealtimeConnector connector);
}
