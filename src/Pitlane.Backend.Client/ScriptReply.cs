namespace Pitlane.Backend.Client;

/// <summary>The answer to a request: the error flag, the errors record and the script data.</summary>
public class ScriptReply
{
    public ScriptReply(bool hasErrors, BackendRecord? errors, BackendRecord? scriptData)
    {
        HasErrors = hasErrors;
        Errors = errors ?? new BackendRecord();
        ScriptData = scriptData ?? new BackendRecord();
    }

    public bool HasErrors { get; }

    public BackendRecord Errors { get; }

    public BackendRecord ScriptData { get; }

    /// <summary>The errors as JSON text, the form the game logs and searches.</summary>
    public string ErrorsJson => Errors.ToJson();

    /// <summary>A reply made on the client side: time-out, lost connection, not connected.</summary>
    public static ScriptReply LocalError(string key, string message) =>
        new(true, new BackendRecord().Set(key, message), null);
}

/// <summary>The reply to a device or password authentication, or a registration.</summary>
public sealed class AuthenticationReply : ScriptReply
{
    public AuthenticationReply(bool hasErrors, BackendRecord? errors, BackendRecord? scriptData, string? userId, string? displayName, bool newPlayer,
        string? accountToken = null, bool linkReward = false)
        : base(hasErrors, errors, scriptData)
    {
        UserId = userId;
        DisplayName = displayName;
        NewPlayer = newPlayer;
        AccountToken = accountToken;
        LinkReward = linkReward;
    }

    /// <summary>After a password sign-in, a registration or a token sign-in: the token this device signs in with next time.</summary>
    public string? AccountToken { get; }

    /// <summary>True the one time the player's account link earns its reward.</summary>
    public bool LinkReward { get; }

    public string? UserId { get; }

    public string? DisplayName { get; }

    public bool NewPlayer { get; }

    internal static AuthenticationReply From(ScriptReply reply) =>
        reply as AuthenticationReply ?? new AuthenticationReply(reply.HasErrors, reply.Errors, reply.ScriptData, null, null, false);
}

/// <summary>The reply to a file-store request: a web address.</summary>
public sealed class FileAddressReply : ScriptReply
{
    public FileAddressReply(bool hasErrors, BackendRecord? errors, string? url) : base(hasErrors, errors, null) => Url = url;

    public string? Url { get; }
}

/// <summary>The reply to a file handed over in messages: the upload id of a stored file, or a fetched file's bytes.</summary>
public sealed class FileDataReply : ScriptReply
{
    public FileDataReply(bool hasErrors, BackendRecord? errors, string? uploadId, byte[]? data, string? contentType) : base(hasErrors, errors, null)
    {
        UploadId = uploadId;
        Data = data;
        ContentType = contentType;
    }

    public string? UploadId { get; }

    public byte[]? Data { get; }

    public string? ContentType { get; }

    internal static FileDataReply From(bool hasErrors, BackendRecord? errors, System.Text.Json.Nodes.JsonObject message)
    {
        byte[]? data = null;
        if (!hasErrors && (string?)message[WireFields.FileData] is { } text)
        {
            try
            {
                data = Convert.FromBase64String(text);
            }
            catch (FormatException)
            {
                return new FileDataReply(true, new BackendRecord().Set("data", "not Base64"), null, null, null);
            }
        }

        return new FileDataReply(hasErrors, errors, (string?)message[WireFields.UploadId], data, (string?)message[WireFields.ContentType]);
    }
}
