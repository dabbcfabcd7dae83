using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Hosting;

/// <summary>
/// Writes a player's stored state, given in the form "LoadAll" answers with ("playerPref",
/// "inventory", "itemPresets", "timedEvents", "playerLiveryColors"), as the records of the player
/// a device signs in as, so a screen can be opened over a known player. Every record is checked
/// with the rules the saves follow; a fault names the member and nothing is written.
/// </summary>
public static class PlayerSeed
{
    /// <summary>Members of "playerPref" the server owns; a seed never sets them.</summary>
    public const string OtherDevicePrefix = "fixture-other-";

    private static readonly string[] ServerOwned = ["playerId", "applications", "teamId"];

    /// <summary>Seeds the player of <paramref name="deviceId"/> (made when new); returns its player id.</summary>
    public static string Seed(BackendServer server, string deviceId, JsonObject state)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        ArgumentNullException.ThrowIfNull(state);
        var records = Records(state, "fixture");
        var nowMs = PlayerRecords.NowMs(server.Now);
        return server.Database.InTransaction((c, t) =>
        {
            var account = Players.ByDevice(c, t, server.Database.DeviceKey, deviceId);
            if (account is null)
            {
                account = Players.Create(c, t, null, nowMs);
                Players.AddDevice(c, t, server.Database.DeviceKey, deviceId, "fixture", account.PlayerId, nowMs);
            }

            using (var clear = BackendDatabase.Command(c, t, "DELETE FROM player_records WHERE player_id = $player"))
            {
                clear.Parameters.AddWithValue("$player", account.PlayerId);
                clear.ExecuteNonQuery();
            }

            foreach (var (kind, body) in records)
            {
                PlayerRecords.Write(c, t, account.PlayerId, kind, body, server.Now);
            }

            // A fixture whose bought daily offers are today's: the shop's first load must not start a new offer day over them.
            if (state["shopOfferDaySeen"] is JsonValue seen && seen.TryGetValue<bool>(out var today) && today)
            {
                PlayerRecords.Write(c, t, account.PlayerId, Content.ShopHandlers.OfferDayKind, JsonValue.Create(Content.GameDay.Of(server.Now).Number), server.Now);
            }

            // A player whose record says today's calendar reward is taken has taken it today.
            if (state["playerPref"]?["hasCollectedCalendarReward"] is JsonValue collected && collected.TryGetValue<bool>(out var taken) && taken)
            {
                PlayerRecords.Write(c, t, account.PlayerId, Content.LoadAllConstants.CalendarMarkKind, JsonValue.Create(Content.GameDay.Of(server.Now).Number), server.Now);
            }

            return account.PlayerId;
        });
    }

    /// <summary>
    /// Seeds other players (opponents, team mates, leaderboard rows) each under a device id of its
    /// own, the same ids on every run, so seeding again replaces them instead of adding more.
    /// </summary>
    public static IReadOnlyList<string> SeedOthers(BackendServer server, JsonArray others)
    {
        ArgumentNullException.ThrowIfNull(others);
        var ids = new List<string>();
        for (var i = 0; i < others.Count; i++)
        {
            if (others[i] is not JsonObject other)
            {
                throw new InvalidDataException($"otherPlayers[{i}]: a player state (an object) expected");
            }

            var id = Seed(server, OtherDevicePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), other);
            ids.Add(id);
            // A fixture's player waiting for a nearby race ("nearby": true) offers one to this device.
            if (other["nearby"] is JsonValue nearby && nearby.TryGetValue<bool>(out var waits) && waits)
            {
                Matchmaking.NearbyHandlers.EnterLobby(server, id);
            }
        }

        return ids;
    }

    /// <summary>The records of a load-all form, checked; throws <see cref="InvalidDataException"/> naming the first fault.</summary>
    public static IReadOnlyList<(string Kind, JsonNode Body)> Records(JsonObject state, string path)
    {
        ArgumentNullException.ThrowIfNull(state);
        var list = new List<(string, JsonNode)>();
        if (state["playerPref"] is not JsonObject pref)
        {
            throw new InvalidDataException($"{path}.playerPref: the player record is missing");
        }

        var save = (JsonObject)pref.DeepClone();
        foreach (var key in ServerOwned)
        {
            save.Remove(key);
        }

        Check(RecordSchemas.SaveRecord().Check(save, path + ".playerPref"));
        list.Add((PlayerRecords.Save, save));
        // The player's progression is the server's: the fixture's figures become its progression record.
        var progression = new JsonObject();
        foreach (var key in Progression.ServerProgression.Fields)
        {
            if (save[key] is JsonNode value) progression[key] = value.DeepClone();
        }
        if (progression.Count > 0) list.Add((Progression.ServerProgression.Kind, progression));
        // A fixture may also set the current quests (the server draws them otherwise); they count as today's and this week's.
        if (state["quests"] is JsonNode quests)
        {
            if (quests is not JsonObject { } set || set["daily"] is not JsonArray || set["weekly"] is not JsonArray)
            {
                throw new InvalidDataException($"{path}.quests: an object with a \"daily\" and a \"weekly\" list expected");
            }
            list.Add((Progression.QuestHandlers.Kind, quests.DeepClone()));
        }
        if (state["inventory"] is JsonNode inventory)
        {
            var wrapped = new JsonObject { ["data"] = inventory.DeepClone(), ["itemPresets"] = state["itemPresets"]?.DeepClone() ?? new JsonArray() };
            Check(RecordSchemas.Inventory().Check(wrapped, path));
            list.Add((PlayerRecords.Inventory, wrapped["data"]!.DeepClone()));
            list.Add((PlayerRecords.ItemPresets, wrapped["itemPresets"]!.DeepClone()));
        }

        if (state["timedEvents"] is JsonNode events)
        {
            var wrapped = new JsonObject { ["data"] = events.DeepClone() };
            Check(RecordSchemas.TimedEvents().Check(wrapped, path + ".timedEvents"));
            list.Add((PlayerRecords.TimedEvents, events.DeepClone()));
        }

        // The player's latest race rating, as "ComputePlayerPerf" keeps it: scores from 0 to 100.
        if (state["playerPerf"] is JsonNode perf)
        {
            var score = ValueRule.Int(0, 100);
            Check(ValueRule.Record(new RecordSchema().Optional("tireStrat", score).Optional("overtaking", score).Optional("driverPace", score)).Check(perf, path + ".playerPerf"));
            list.Add((Content.ContentHandlers.PlayerPerfKind, perf.DeepClone()));
        }

        if (state["playerLiveryColors"] is JsonNode colours)
        {
            Check(ValueRule.List(ValueRule.Record(RecordSchemas.LiveryColor()), RecordSchemas.MaxLiveries).Check(colours, path + ".playerLiveryColors"));
            list.Add((PlayerRecords.LiveryColors, colours.DeepClone()));
        }

        return list;
    }

    private static void Check(string? fault)
    {
        if (fault is not null)
        {
            throw new InvalidDataException(fault);
        }
    }
}
