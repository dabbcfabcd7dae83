using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Files;

/// <summary>
/// Uploaded pictures. A player asks for an upload address (a single-use ticket that expires),
/// posts one PNG to it, and is told the new upload id by an upload-complete push; anyone who
/// knows an upload id may fetch the file, since profile pictures are shown to other players.
/// </summary>
public sealed class FileStore
{
    public const int MaxUploadBytes = 1 << 20;
    public const string UploadPath = "/files/upload/";
    public const string FilePath = "/files/";
    public static readonly TimeSpan TicketLifetime = TimeSpan.FromMinutes(10);

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly BackendServer _server;
    private readonly BackendServerOptions _options;

    internal FileStore(BackendServer server, BackendServerOptions options)
    {
        _server = server;
        _options = options;
    }

    internal JsonObject UploadUrl(string playerId, long id)
    {
        if (_options.FileBaseUrl is not string baseUrl) return ServerConnection.ErrorReply(id, "files", "not served");
        var ticket = Secrets.NewToken();
        var expires = PlayerRecords.NowMs(_server.Now + TicketLifetime);
        _server.Database.InTransaction((c, t) =>
        {
            using var command = BackendDatabase.Command(c, t, "INSERT INTO upload_tickets (ticket, player_id, expires_ms) VALUES ($t, $p, $e)");
            command.Parameters.AddWithValue("$t", ticket);
            command.Parameters.AddWithValue("$p", playerId);
            command.Parameters.AddWithValue("$e", expires);
            return command.ExecuteNonQuery();
        });
        return AddressReply(id, baseUrl.TrimEnd('/') + UploadPath + ticket);
    }

    internal JsonObject FileUrl(long id, string uploadId)
    {
        if (_options.FileBaseUrl is not string baseUrl) return ServerConnection.ErrorReply(id, "files", "not served");
        var exists = _server.Database.InTransaction((c, t) =>
        {
            using var command = BackendDatabase.Command(c, t, "SELECT 1 FROM uploads WHERE upload_id = $u");
            command.Parameters.AddWithValue("$u", uploadId);
            return command.ExecuteScalar() is not null;
        });
        return exists ? AddressReply(id, baseUrl.TrimEnd('/') + FilePath + Uri.EscapeDataString(uploadId)) : ServerConnection.ErrorReply(id, "uploadId", "unknown");
    }

    /// <summary>Stores a posted file under its ticket; the owner gets the upload-complete push. Null when refused.</summary>
    public string? StoreUpload(string ticket, byte[] data, string contentType)
    {
        if (data.Length == 0 || data.Length > MaxUploadBytes || contentType != "image/png" || !data.AsSpan().StartsWith(PngSignature)) return null;
        var now = PlayerRecords.NowMs(_server.Now);
        var uploadId = Secrets.NewId();
        var owner = _server.Database.InTransaction((c, t) =>
        {
            using var take = BackendDatabase.Command(c, t, "DELETE FROM upload_tickets WHERE ticket = $t AND expires_ms >= $now RETURNING player_id");
            take.Parameters.AddWithValue("$t", ticket);
            take.Parameters.AddWithValue("$now", now);
            if (take.ExecuteScalar() is not string playerId) return null;
            using var insert = BackendDatabase.Command(c, t, "INSERT INTO uploads (upload_id, player_id, content_type, data, created_ms) VALUES ($u, $p, $ct, $d, $now)");
            insert.Parameters.AddWithValue("$u", uploadId);
            insert.Parameters.AddWithValue("$p", playerId);
            insert.Parameters.AddWithValue("$ct", contentType);
            insert.Parameters.AddWithValue("$d", data);
            insert.Parameters.AddWithValue("$now", now);
            insert.ExecuteNonQuery();
            return playerId;
        });
        if (owner is null) return null;
        _server.PushToPlayer(owner, WireFields.UploadCompletePush, new BackendRecord().Set("uploadId", uploadId));
        return uploadId;
    }

    /// <summary>The stored file and its content type, or null.</summary>
    public (byte[] Data, string ContentType)? Read(string uploadId) => _server.Database.InTransaction<(byte[], string)?>((c, t) =>
    {
        using var command = BackendDatabase.Command(c, t, "SELECT data, content_type FROM uploads WHERE upload_id = $u");
        command.Parameters.AddWithValue("$u", uploadId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ((byte[])reader.GetValue(0), reader.GetString(1)) : null;
    });

    private static JsonObject AddressReply(long id, string url)
    {
        var reply = ServerConnection.Reply(id, null);
        reply[WireFields.Url] = url;
        return reply;
    }
}
