namespace Pitlane.Backend.Client;

/// <summary>A message the backend pushes on its own: {"extCode", "summary", "data"}.</summary>
public sealed class ScriptMessage
{
    public ScriptMessage(BackendRecord record) => Record = record;

    public BackendRecord Record { get; }

    public string? ExtCode => Record.GetString("extCode");

    public string? Summary => Record.GetString("summary");

    public BackendRecord Data => Record.GetRecord("data") ?? new BackendRecord();
}

/// <summary>A team chat line: "message", "who" and "when" (milliseconds since 1970).</summary>
public sealed class TeamChatMessage
{
    public TeamChatMessage(BackendRecord record) => Record = record;

    public BackendRecord Record { get; }

    public string? Message => Record.GetString("message");

    public string? Who => Record.GetString("who");

    public string? TeamId => Record.GetString("teamId");

    /// <summary>When the line was sent, milliseconds since 1970.</summary>
    public long? When => Record.GetLong("when");
}

/// <summary>
/// A matchmaking message (found, not found, updated): match id, real-time host, port and access
/// token, the participants with their data, and the script data.
/// </summary>
public sealed class MatchMessage
{
    public MatchMessage(BackendRecord record) => Record = record;

    public BackendRecord Record { get; }

    public string? MatchId => Record.GetString("matchId");

    public string? Host => Record.GetString("host");

    public int? Port => Record.GetInt("port");

    public string? AccessToken => Record.GetString("accessToken");

    public IReadOnlyList<MatchParticipant> Participants =>
        Record.GetRecordList("participants")?.Select(r => new MatchParticipant(r)).ToList() ?? [];

    public BackendRecord ScriptData => Record.GetRecord("scriptData") ?? new BackendRecord();
}

public sealed class MatchParticipant
{
    public MatchParticipant(BackendRecord record) => Record = record;

    public BackendRecord Record { get; }

    public string? Id => Record.GetString("id");

    public string? DisplayName => Record.GetString("displayName");

    public BackendRecord ParticipantData => Record.GetRecord("participantData") ?? new BackendRecord();
}

/// <summary>The file store's word that an upload has been stored: "uploadId".</summary>
public sealed class UploadCompleteMessage
{
    public UploadCompleteMessage(BackendRecord record) => Record = record;

    public BackendRecord Record { get; }

    public string? UploadId => Record.GetString("uploadId");
}
