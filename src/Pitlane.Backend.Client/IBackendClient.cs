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

    /// <summary>Every team of the type; script data "teamsInfo".</summary>
    void ListTeams(string teamType, Action<ScriptReply> callback);

    /// <summary>Makes a team owned by the player; script data "teamId" and "maxMembers".</summary>
    void CreateTeam(string teamName, string teamType, BackendRecord scriptData, Action<ScriptReply> callback);

    /// <summary>Joins a team; script data "teamId".</summary>
    void JoinTeam(string teamId, Action<ScriptReply> callback);

    /// <summary>Leaves a team; script data "playerId" (the player who left).</summary>
    void LeaveTeam(string teamId, Action<ScriptReply> callback);

    /// <summary>The team's chat: script data "messages" (newest first: "message", "who", "when") and "cardRequests".</summary>
    void ListTeamChat(string teamId, Action<ScriptReply> callback);

    /// <summary>Sends a chat line to the team; the line comes back to every member as a team chat push.</summary>
    void SendTeamChat(string teamId, string message, Action<ScriptReply> callback);
}
