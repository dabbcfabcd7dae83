/*
 * Fixes the JSON member names and message kinds as compile-time constants, so one spelling serves
 * as route key, schema member and attribute lookup, as in the server's alliance handlers. The
 * values are copied into each assembly that uses them, so after changing one, client and server
 * must be rebuilt together.
 */
namespace Pitlane.Backend.Client;

/// <summary>
/// Names of the envelope that carries every message between the client and the backend. Each
/// message is one JSON object with a kind "t"; requests carry an id "id" that their reply repeats.
/// </summary>
public static class WireFields
{
    public const string Kind = "t";
    public const string Id = "id";
    public const string Token = "token";

    // client -> server
    public const string Script = "script";
    public const string DeviceAuth = "auth.device";
    public const string PasswordAuth = "auth.password";
    public const string Register = "register";
    public const string TokenAuth = "auth.token";
    public const string RevokeToken = "auth.revoke";
    public const string Resume = "resume";
    public const string UploadUrl = "file.uploadUrl";
    public const string FileUrl = "file.url";
    public const string FilePut = "file.put";
    public const string FileGet = "file.get";
    /// <summary>
    /// The team kinds are keys of the route table in AllianceHandlers, which pairs each with a
    /// schema and a handler.
    /// </summary>
    public const string TeamList = "team.list";
    public const string TeamCreate = "team.create";
    public const string TeamJoin = "team.join";
    public const string TeamLeave = "team.leave";
    public const string TeamChatList = "team.chat.list";
    public const string TeamChatSend = "team.chat.send";

    // server -> client
    public const string Reply = "reply";
    public const string Push = "push";
    public const string SessionLost = "auth.lost";
    public const string Ended = "ended";

    // request members
    public const string EventKey = "eventKey";
    public const string Attributes = "attributes";
    public const string DeviceId = "deviceId";
    public const string DeviceOs = "deviceOS";
    public const string UserName = "userName";
    public const string Password = "password";
    public const string DisplayName = "displayName";
    public const string UploadId = "uploadId";
    public const string AccountToken = "accountToken";
    public const string FileData = "data";
    public const string ContentType = "contentType";
    /// <summary>
    /// Alliance script requests and team replies spell this name as a literal "teamId", so changing
    /// it here alone would split the two.
    /// </summary>
    public const string TeamId = "teamId";
    /// <summary>
    /// The schema takes up to 64 characters, but Create trims and then allows 16: a 16-character
    /// name padded to 20 passes, 20 letters are refused.
    /// </summary>
    public const string TeamName = "teamName";
    /// <summary>
    /// Only "Alliance" is served: for another value a list comes back empty, while a create is
    /// refused.
    /// </summary>
    public const string TeamType = "teamType";
    public const string ChatMessage = "message";

    // reply members
    public const string Error = "error";
    public const string Errors = "errors";
    /// <summary>
    /// Also a request member: team.create nests description, logo, region and isPublic under it.
    /// </summary>
    public const string ScriptData = "scriptData";
    public const string AuthToken = "authToken";
    public const string UserId = "userId";
    public const string NewPlayer = "newPlayer";
    public const string LinkReward = "linkReward";
    public const string Url = "url";

    // push members
    public const string PushKind = "kind";
    public const string Body = "body";

    // push kinds
    public const string ScriptMessagePush = "script";
    /// <summary>
    /// These are values of "kind", not of "t", so ScriptMessagePush can share the text "script"
    /// with the request kind Script.
    /// </summary>
    public const string TeamChatPush = "teamChat";
    public const string MatchFoundPush = "matchFound";
    public const string MatchNotFoundPush = "matchNotFound";
    public const string MatchUpdatedPush = "matchUpdated";
    public const string UploadCompletePush = "uploadComplete";
}
