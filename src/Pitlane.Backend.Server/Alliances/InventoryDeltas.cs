using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Alliances;

/// <summary>
/// Copies of cards the server moves between players (donations). Each move is a delta with its
/// own id, sent to the game in the reply or push; the game applies an id once and lists the ids
/// it applied in its next inventory save ("appliedDeltas"), which marks them as in the stored
/// inventory. "LoadAll" adds the deltas not yet marked to the inventory it answers with and names
/// them in "inventoryDeltas", so a save that crossed a push, or a player who was offline, loses
/// no copy and gains none twice. The player's alliance ("teamId") and applications come from the
/// alliance tables.
/// </summary>
internal sealed class InventoryDeltas : ILoadAllContent, IPlayerSaveContent
{
    public const string AppliedKey = "appliedDeltas";
    public const string LoadAllKey = "inventoryDeltas";

    public static string Add(ScriptContext context, string playerId, int itemId, int change)
    {
        var id = Security.Secrets.NewId();
        AllianceStore.Execute(context, "INSERT INTO inventory_deltas (delta_id, player_id, item_id, change, created_ms) VALUES ($d, $p, $i, $c, $now)",
            ("$d", id), ("$p", playerId), ("$i", itemId), ("$c", change), ("$now", PlayerRecords.NowMs(context.Now)));
        return id;
    }

    private static List<(string Id, int ItemId, int Change)> Open(ScriptContext context, string playerId) =>
        AllianceStore.Rows(context, "SELECT delta_id, item_id, change FROM inventory_deltas WHERE player_id = $p AND applied_ms IS NULL ORDER BY created_ms, rowid",
            r => (r.GetString(0), r.GetInt32(1), r.GetInt32(2)), ("$p", playerId));

    /// <summary>Copies of a card the player holds as the server knows it: the stored inventory and the deltas not in it yet.</summary>
    public static int Copies(ScriptContext context, string playerId, int itemId) =>
        StoredCount(context, playerId, itemId) + Open(context, playerId).Where(d => d.ItemId == itemId).Sum(d => d.Change);

    /// <summary>Whether the player owns the card at all (stored, or arriving by a delta).</summary>
    public static bool Owns(ScriptContext context, string playerId, int itemId) =>
        Card(Inventory(context, playerId), itemId) is not null || Open(context, playerId).Any(d => d.ItemId == itemId && d.Change > 0);

    private static JsonArray? Inventory(ScriptContext context, string playerId) =>
        PlayerRecords.Read(context.Connection, context.Transaction, playerId, PlayerRecords.Inventory) as JsonArray;

    private static JsonObject? Card(JsonArray? inventory, int itemId) =>
        inventory?.OfType<JsonObject>().FirstOrDefault(c => Json.Int(c, "Id") == itemId);

    private static int StoredCount(ScriptContext context, string playerId, int itemId) => Json.Int(Card(Inventory(context, playerId), itemId), "Count") ?? 0;

    public void AddTo(BackendRecord reply, ScriptContext context)
    {
        if (reply.GetNode("playerPref") is JsonObject pref)
        {
            pref["teamId"] = AllianceStore.MembershipOf(context, context.PlayerId)?.TeamId ?? AllianceHandlers.NoTeam;
            pref["applications"] = new JsonArray(AllianceStore.ApplicationsOf(context, context.PlayerId).Select(t => (JsonNode?)JsonValue.Create(t)).ToArray());
        }
        var open = Open(context, context.PlayerId);
        if (open.Count == 0) return;
        var inventory = reply.GetNode("inventory") as JsonArray ?? [];
        foreach (var (_, itemId, change) in open)
        {
            var card = Card(inventory, itemId);
            if (card is null)
            {
                // A copy for a card no longer stored (never saved since): it comes back at its first level.
                if (change <= 0) continue;
                card = new JsonObject { ["Id"] = itemId, ["Count"] = 0, ["Level"] = 1, ["IsUsed"] = false, ["Slot"] = 0 };
                inventory.Add(card);
            }
            card["Count"] = Math.Max(0, (Json.Int(card, "Count") ?? 0) + change);
        }
        reply.SetNode("inventory", inventory);
        reply.Set(LoadAllKey, open.Select(d => d.Id));
    }

    public void BeforeSave(ScriptContext context, string serviceId, JsonNode data)
    {
        if (serviceId != "SavePlayerInventory" || Json.List(data, AppliedKey) is not JsonArray applied) return;
        var now = PlayerRecords.NowMs(context.Now);
        foreach (var id in applied.OfType<JsonValue>().Select(v => v.GetValue<string>()))
        {
            AllianceStore.Execute(context, "UPDATE inventory_deltas SET applied_ms = $now WHERE delta_id = $d AND player_id = $p AND applied_ms IS NULL",
                ("$now", now), ("$d", id), ("$p", context.PlayerId));
        }
    }

    /// <summary>A reset inventory starts over: moves not yet in it are dropped.</summary>
    public static void Forget(ScriptContext context) =>
        AllianceStore.Execute(context, "DELETE FROM inventory_deltas WHERE player_id = $p", ("$p", context.PlayerId));
}
