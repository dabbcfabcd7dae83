using System.Text;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Backend.Server.Security;

namespace Pitlane.Backend.Tests.Support;

/// <summary>A server on a fresh SQLite file in its own temp folder, with clients connected in memory.</summary>
public sealed class Harness : IDisposable
{
    public Harness(Action<BackendServer>? configure = null, SignInLimits? signInLimits = null, int allianceMaxMembers = BackendServer.DefaultAllianceMaxMembers)
    {
        Folder = Path.Combine(Path.GetTempPath(), "pitlane-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Server = new BackendServer(new BackendServerOptions { DatabasePath = DatabasePath, Clock = Clock, SignInLimits = signInLimits ?? SignInLimits.Default, AllianceMaxMembers = allianceMaxMembers });
        configure?.Invoke(Server);
        Backend = new InProcessBackend(Server);
    }

    public string Folder { get; }

    public string DatabasePath => Path.Combine(Folder, "backend.db");

    public ManualClock Clock { get; } = new();

    public BackendServer Server { get; }

    public InProcessBackend Backend { get; }

    public List<BackendClient> Clients { get; } = [];

    public BackendClient Client(string deviceId)
    {
        var client = new BackendClient(Backend, new BackendClientOptions { Clock = Clock, DeviceId = deviceId });
        Clients.Add(client);
        client.Reconnect();
        client.Pump();
        Assert.True(client.IsAvailable);
        return client;
    }

    public BackendClient SignedIn(string deviceId)
    {
        var client = Client(deviceId);
        var reply = Call<AuthenticationReply>(client, client.AuthenticateDevice);
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        return client;
    }

    /// <summary>
    /// Starts a call and pumps until its callback has run. The in-memory server answers at once,
    /// so this takes one pump, or a few when the request waited for a session resume.
    /// </summary>
    public static T Call<T>(BackendClient client, Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(r => result = r);
        Assert.Null(result);
        for (var i = 0; i < 4 && result is null; i++) client.Pump();
        Assert.NotNull(result);
        return result;
    }

    /// <summary>Pumps the few frames a reconnect takes: link, then the session resume.</summary>
    public static void PumpFrames(BackendClient client, int frames = 3)
    {
        for (var i = 0; i < frames; i++) client.Pump();
    }

    public static ScriptReply Script(BackendClient client, ScriptRequest request) => Call<ScriptReply>(client, cb => client.Send(request, cb));

    /// <summary>A request of an event key, for one of its services when one is named.</summary>
    public static ScriptRequest Request(string eventKey, string? serviceId)
    {
        var request = new ScriptRequest(eventKey);
        if (serviceId is not null) request.SetServiceId(serviceId);
        return request;
    }

    /// <summary>Sends a request the server must accept; its reply.</summary>
    public static ScriptReply Accepted(BackendClient client, ScriptRequest request)
    {
        var reply = Script(client, request);
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        return reply;
    }

    /// <summary>Sends a request the server must accept; what its script answered.</summary>
    public static BackendRecord Ok(BackendClient client, ScriptRequest request) => Accepted(client, request).ScriptData;

    /// <summary>
    /// Sets members of a player's server-owned progression straight in the database, as races and
    /// claims would have; the player's next save or load carries them.
    /// </summary>
    public void SeedProgression(string playerId, System.Text.Json.Nodes.JsonObject values)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath}");
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT body FROM player_records WHERE player_id = $p AND kind = 'progression'";
        read.Parameters.AddWithValue("$p", playerId);
        var state = read.ExecuteScalar() is string body ? (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(body)! : [];
        foreach (var (key, value) in values) state[key] = value?.DeepClone();
        using var write = connection.CreateCommand();
        write.CommandText = "INSERT INTO player_records (player_id, kind, body, updated_ms) VALUES ($p, 'progression', $b, 0) ON CONFLICT (player_id, kind) DO UPDATE SET body = excluded.body";
        write.Parameters.AddWithValue("$p", playerId);
        write.Parameters.AddWithValue("$b", state.ToJsonString());
        write.ExecuteNonQuery();
    }

    /// <summary>Writes one whole per-player record straight in the database, as the server's own handlers would have kept it.</summary>
    public void SeedRecord(string playerId, string kind, System.Text.Json.Nodes.JsonNode body)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath}");
        connection.Open();
        using var write = connection.CreateCommand();
        write.CommandText = "INSERT INTO player_records (player_id, kind, body, updated_ms) VALUES ($p, $k, $b, 0) ON CONFLICT (player_id, kind) DO UPDATE SET body = excluded.body";
        write.Parameters.AddWithValue("$p", playerId);
        write.Parameters.AddWithValue("$k", kind);
        write.Parameters.AddWithValue("$b", body.ToJsonString());
        write.ExecuteNonQuery();
    }

    /// <summary>Every row of every table, to compare the whole database before and after.</summary>
    public string Dump()
    {
        var text = new StringBuilder();
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        foreach (var table in tables)
        {
            text.AppendLine("# " + table);
            using var select = connection.CreateCommand();
            select.CommandText = $"SELECT * FROM \"{table.Replace("\"", "\"\"", StringComparison.Ordinal)}\" ORDER BY rowid";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                for (var i = 0; i < reader.FieldCount; i++) text.Append(reader.IsDBNull(i) ? "NULL" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                text.AppendLine();
            }
        }
        return text.ToString();
    }

    public void Dispose()
    {
        foreach (var client in Clients) client.Dispose();
        Backend.Dispose();
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(DatabasePath);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
