using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Handlers;

/// <summary>
/// Saving and loading the player's own records. Every save replaces the whole stored record of
/// its kind (the game always sends the whole thing) and keeps the values exactly as sent.
/// </summary>
public static class PlayerRecordHandlers
{
    public const string SaveService = "SaveService";
    public const string LoadService = "LoadService";

    /// <summary>The team id of a player outside any alliance.</summary>
    public const string NoTeam = "-1";

    public static void Register(ScriptDispatcher dispatcher, IList<ILoadAllContent> content, IList<IPlayerSaveContent>? saveContent = null)
    {
        var hooks = saveContent ?? [];
        dispatcher.Register(SaveService, "SavePlayer", DataOf(ValueRule.Record(RecordSchemas.SaveRecord())), Checked("SavePlayer", SavePlayer, hooks));
        dispatcher.Register(SaveService, "SavePlayerInventory", DataOf(ValueRule.Record(RecordSchemas.Inventory())), Checked("SavePlayerInventory", SaveInventory, hooks));
        dispatcher.Register(SaveService, "SaveLiveryColors", DataOf(ValueRule.List(ValueRule.Record(RecordSchemas.LiveryColor()), RecordSchemas.MaxLiveries)), Checked("SaveLiveryColors", SaveLiveryColors, hooks));
        dispatcher.Register(SaveService, "SaveTimedEvents", DataOf(ValueRule.Record(RecordSchemas.TimedEvents())), Checked("SaveTimedEvents", SaveTimedEvents, hooks));
        // The list is read at each request, so content registered after start-up takes part.
        dispatcher.Register(LoadService, "LoadAll", RecordSchema.Empty, context => LoadAll(context, content));
    }

    /// <summary>A save handler preceded by the content's checks (read at each request, like the load-all list).</summary>
    private static ScriptHandler Checked(string serviceId, ScriptHandler save, IList<IPlayerSaveContent> hooks) => context =>
    {
        foreach (var hook in hooks) hook.BeforeSave(context, serviceId, DataNode(context));
        return save(context);
    };

    private static RecordSchema DataOf(ValueRule rule) => new RecordSchema().Required(ScriptRequest.DataKey, rule);

    private static JsonNode DataNode(ScriptContext context) => context.Attributes.GetNode(ScriptRequest.DataKey)!;

    private static BackendRecord? SavePlayer(ScriptContext context)
    {
        var record = (JsonObject)DataNode(context).DeepClone();
        // "playerId", "applications" and alliance membership are the server's; the game never writes
        // the first two (the schema refuses them) and its "teamId" may be stale, so it is kept only as sent.
        PlayerRecords.Write(context, PlayerRecords.Save, record);
        return null;
    }

    private static BackendRecord? SaveInventory(ScriptContext context)
    {
        var data = (JsonObject)DataNode(context);
        PlayerRecords.Write(context, PlayerRecords.Inventory, data["data"]!.DeepClone());
        PlayerRecords.Write(context, PlayerRecords.ItemPresets, data["itemPresets"]?.DeepClone() ?? new JsonArray());
        return null;
    }

    private static BackendRecord? SaveLiveryColors(ScriptContext context)
    {
        PlayerRecords.Write(context, PlayerRecords.LiveryColors, DataNode(context).DeepClone());
        return null;
    }

    private static BackendRecord? SaveTimedEvents(ScriptContext context)
    {
        PlayerRecords.Write(context, PlayerRecords.TimedEvents, ((JsonObject)DataNode(context))["data"]!.DeepClone());
        return null;
    }

    /// <summary>
    /// The load-all reply from what is stored: "playerPref" (the save as written, or a starting
    /// record for a player that never saved) with the server's "playerId", "applications" and
    /// "teamId"; "inventory", "itemPresets", "timedEvents" and "playerLiveryColors" when stored;
    /// then whatever the content contributors add (server constants, calendar).
    /// </summary>
    private static BackendRecord LoadAll(ScriptContext context, IList<ILoadAllContent> contributors)
    {
        var reply = new BackendRecord();
        var save = PlayerRecords.Read(context, PlayerRecords.Save) as JsonObject ?? StartingRecord();
        save["playerId"] = context.PlayerId;
        save["applications"] = new JsonArray();
        save["teamId"] = NoTeam;
        reply.SetNode("playerPref", save);
        AddStored(context, reply, PlayerRecords.Inventory, "inventory");
        AddStored(context, reply, PlayerRecords.ItemPresets, "itemPresets");
        AddStored(context, reply, PlayerRecords.TimedEvents, "timedEvents");
        AddStored(context, reply, PlayerRecords.LiveryColors, "playerLiveryColors");
        foreach (var contributor in contributors) contributor.AddTo(reply, context);
        return reply;
    }

    /// <summary>A player that never saved starts at level 1 with no experience; the game fills in the rest.</summary>
    private static JsonObject StartingRecord() => new()
    {
        ["level"] = 1,
        ["xp"] = 0,
    };

    private static void AddStored(ScriptContext context, BackendRecord reply, string kind, string key)
    {
        if (PlayerRecords.Read(context, kind) is JsonNode stored) reply.SetNode(key, stored);
    }
}
