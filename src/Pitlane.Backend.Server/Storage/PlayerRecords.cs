using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;

namespace Pitlane.Backend.Server.Storage;

/// <summary>
/// The whole records each player writes and reads back (save, inventory, timed events, livery
/// colours). Every query is keyed by the context's player, so a handler cannot reach another
/// player's records through this type.
/// </summary>
public static class PlayerRecords
{
    public const string Save = "save";
    public const string Inventory = "inventory";
    public const string ItemPresets = "itemPresets";
    public const string TimedEvents = "timedEvents";
    public const string LiveryColors = "liveryColors";

    public static JsonNode? Read(ScriptContext context, string kind) => Read(context.Connection, context.Transaction, context.PlayerId, kind);

    public static void Write(ScriptContext context, string kind, JsonNode value) =>
        Write(context.Connection, context.Transaction, context.PlayerId, kind, value, context.Now);

    internal static void Write(SqliteConnection connection, SqliteTransaction transaction, string playerId, string kind, JsonNode value, DateTime now)
    {
        using var command = BackendDatabase.Command(connection, transaction, """
            INSERT INTO player_records (player_id, kind, body, updated_ms) VALUES ($player, $kind, $body, $now)
            ON CONFLICT (player_id, kind) DO UPDATE SET body = excluded.body, updated_ms = excluded.updated_ms
            """);
        command.Parameters.AddWithValue("$player", playerId);
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$body", value.ToJsonString(WireJson.Options));
        command.Parameters.AddWithValue("$now", (long)BackendDate.ToMilliseconds(now));
        command.ExecuteNonQuery();
        // The public name and the leaderboard row are read from these two, so they change with them.
        if (kind is Save or Progression.ServerProgression.Kind) Social.Leaderboard.Saved(connection, transaction, playerId, now);
    }

    internal static JsonNode? Read(SqliteConnection connection, SqliteTransaction? transaction, string playerId, string kind)
    {
        using var command = BackendDatabase.Command(connection, transaction, "SELECT body FROM player_records WHERE player_id = $player AND kind = $kind");
        command.Parameters.AddWithValue("$player", playerId);
        command.Parameters.AddWithValue("$kind", kind);
        return command.ExecuteScalar() is string body ? JsonNode.Parse(body, documentOptions: WireJson.DocumentOptions) : null;
    }

    internal static long NowMs(DateTime now) => (long)BackendDate.ToMilliseconds(now);

    internal static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
