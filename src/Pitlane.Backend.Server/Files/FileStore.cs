using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Files;

/// <summary>
/// Uploaded pictures. A player asks for an upload address (a single-use ticket that expires, at
/// most <see cref="MaxTicketsPerHour"/> an hour), posts one PNG to it, and is told the new upload
/// id by an upload-complete push; without a web address (the backend inside the game) the file is
/// handed over in the message itself. A player keeps one picture: a new one replaces the old.
/// Anyone who knows an upload id may fetch the file, since profile pictures are shown to other players.
/// </summary>
public sealed class FileStore
{
    public const int MaxUploadBytes = 1 << 20;
    public const string UploadPath = "/files/upload/";
    public const string FilePath = "/files/";
    public static readonly TimeSpan TicketLifetime = TimeSpan.FromMinutes(10);
    public const int MaxTicketsPerHour = 10;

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
        var ticket = IssueTicket(playerId);
        return ticket is null ? TooMany(id) : AddressReply(id, baseUrl.TrimEnd('/') + UploadPath + ticket);
    }

    /// <summary>An upload carried in the message: the same ticket, checks and push as a posted one.</summary>
    internal JsonObject Put(string playerId, long id, string base64, string contentType)
    {
        byte[] data;
        try
        {
            data = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return ServerConnection.ErrorReply(id, "data", "not Base64");
        }
        if (data.Length > MaxUploadBytes) return ServerConnection.ErrorReply(id, "data", "larger than 1 MiB");
        if (PictureCheck.Clean(data, out var refusal) is null) return ServerConnection.ErrorReply(id, "data", refusal!);
        var ticket = IssueTicket(playerId);
        if (ticket is null) return TooMany(id);
        var uploadId = StoreUpload(ticket, data, contentType);
        if (uploadId is null) return ServerConnection.ErrorReply(id, "data", "refused");
        var reply = ServerConnection.Reply(id, null);
        reply[WireFields.UploadId] = uploadId;
        return reply;
    }

    /// <summary>A stored file carried in the reply itself.</summary>
    internal JsonObject Get(long id, string uploadId)
    {
        if (Read(uploadId) is not var (data, type)) return ServerConnection.ErrorReply(id, "uploadId", "unknown");
        var reply = ServerConnection.Reply(id, null);
        reply[WireFields.FileData] = Convert.ToBase64String(data);
        reply[WireFields.ContentType] = type;
        return reply;
    }

    /// <summary>A single-use ticket, or null when the player has had its tickets for this hour.</summary>
    private string? IssueTicket(string playerId)
    {
        var ticket = Secrets.NewToken();
        var now = _server.Now;
        var expires = PlayerRecords.NowMs(now + TicketLifetime);
        var hourAgo = PlayerRecords.NowMs(now - TimeSpan.FromHours(1));
        var issued = _server.Database.InTransaction((c, t) =>
        {
            using (var count = BackendDatabase.Command(c, t, "SELECT COUNT(*) FROM upload_ticket_log WHERE player_id = $p AND issued_ms > $since"))
            {
                count.Parameters.AddWithValue("$p", playerId);
                count.Parameters.AddWithValue("$since", hourAgo);
                if ((long)count.ExecuteScalar()! >= MaxTicketsPerHour) return false;
            }
            using (var forget = BackendDatabase.Command(c, t, "DELETE FROM upload_ticket_log WHERE player_id = $p AND issued_ms <= $since"))
            {
                forget.Parameters.AddWithValue("$p", playerId);
                forget.Parameters.AddWithValue("$since", hourAgo);
                forget.ExecuteNonQuery();
            }
            using (var log = BackendDatabase.Command(c, t, "INSERT INTO upload_ticket_log (player_id, issued_ms) VALUES ($p, $now)"))
            {
                log.Parameters.AddWithValue("$p", playerId);
                log.Parameters.AddWithValue("$now", PlayerRecords.NowMs(now));
                log.ExecuteNonQuery();
            }
            using var command = BackendDatabase.Command(c, t, "INSERT INTO upload_tickets (ticket, player_id, expires_ms) VALUES ($t, $p, $e)");
            command.Parameters.AddWithValue("$t", ticket);
            command.Parameters.AddWithValue("$p", playerId);
            command.Parameters.AddWithValue("$e", expires);
            command.ExecuteNonQuery();
            return true;
        });
        return issued ? ticket : null;
    }

    private JsonObject TooMany(long id)
    {
        _server.Logger.LogWarning("Refused an upload ticket: too many this hour");
        return ServerConnection.ErrorReply(id, "files", "too many uploads");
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

    /// <summary>
    /// Stores a posted picture under its ticket, cleaned (see <see cref="PictureCheck"/>), in place of
    /// the player's earlier one; the owner gets the upload-complete push. Null when refused.
    /// </summary>
    public string? StoreUpload(string ticket, byte[] data, string contentType)
    {
        if (data.Length == 0 || data.Length > MaxUploadBytes || contentType != "image/png") return null;
        if (PictureCheck.Clean(data, out var refusal) is not { } cleaned)
        {
            _server.Logger.LogWarning("Refused an upload: {Reason}", refusal);
            return null;
        }
        data = cleaned;
        var now = PlayerRecords.NowMs(_server.Now);
        var uploadId = Secrets.NewId();
        var owner = _server.Database.InTransaction((c, t) =>
        {
            using var take = BackendDatabase.Command(c, t, "DELETE FROM upload_tickets WHERE ticket = $t AND expires_ms >= $now RETURNING player_id");
            take.Parameters.AddWithValue("$t", ticket);
            take.Parameters.AddWithValue("$now", now);
            if (take.ExecuteScalar() is not string playerId) return null;
            using (var replace = BackendDatabase.Command(c, t, "DELETE FROM uploads WHERE player_id = $p"))
            {
                replace.Parameters.AddWithValue("$p", playerId);
                replace.ExecuteNonQuery();
            }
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
