using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// "HardReset" and what follows it: the player's progress goes, the account stays, and the game
/// that asked cannot write the old progress back.
/// </summary>
public sealed class PlayerReset : IPlayerSaveContent
{
    public const string HardReset = "HardReset";

    /// <summary>When the player's progress was last reset (milliseconds since 1970).</summary>
    public const string ResetKind = "resetAt";

    public static void Register(BackendServer server)
    {
        server.Dispatcher.Register(HardReset, null, RecordSchema.Empty, Reset, ordered: true);
        server.Options.SaveContent.Add(new PlayerReset());
    }

    /// <summary>
    /// Deletes every record the player keeps on the server in one transaction (save record,
    /// inventory and presets, timed events, livery colours, race results, rating, the calendar,
    /// shop and other day marks, progression, open races and one-time credits, copies moved by
    /// donations not yet in the inventory), and leaves the alliance with every application and
    /// invitation, so the next "LoadAll" answers as for a new player. The player id,
    /// the devices and the sign-in credentials stay, and so do uploaded pictures, which other
    /// players may still show. The time of the reset is kept to refuse the old sessions' saves.
    /// </summary>
    private static BackendRecord? Reset(ScriptContext context)
    {
        foreach (var table in new[] { "player_records", "race_keys", "progression_credits" })
        {
            using var delete = context.Command($"DELETE FROM {table} WHERE player_id = $player");
            delete.Parameters.AddWithValue("$player", context.PlayerId);
            delete.ExecuteNonQuery();
        }
        Alliances.AllianceHandlers.ForgetPlayer(context);
        Alliances.InventoryDeltas.Forget(context);
        PlayerRecords.Write(context, ResetKind, JsonValue.Create(PlayerRecords.NowMs(context.Now)));
        return null;
    }

    /// <summary>
    /// The game does not restart after a reset from its options, so its next save would write the
    /// old progress back over the reset: saves from a session opened before the reset are refused
    /// until the player signs in again.
    /// </summary>
    public void BeforeSave(ScriptContext context, string serviceId, JsonNode data)
    {
        if (BackendRecord.ToLong(PlayerRecords.Read(context, ResetKind)) is long resetMs && PlayerRecords.NowMs(context.SessionStarted) <= resetMs)
            throw new ScriptException("reset", "this player's progress was reset after this session began; sign in again before saving");
    }
}
