using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Alliances;

/// <summary>
/// Card requests and donations. A member asks for copies of a card they own, wanted by rarity
/// (common 10, rare 5, epic 1; legendary and blueprint cards cannot be asked for); one open
/// request per player and card, open for 24 hours. A donation comes from another member of the
/// same alliance who holds a copy, while the request is open and short; it moves one copy as two
/// inventory deltas (donor -1 in the reply, requester +1 in the push). Each donation is pushed to
/// every member once: "UpdateCardRequestMessage" with the new count, or for the copy that completes
/// the request only "RemoveCardRequestMessage" with "completed", so the requester is credited once
/// per copy. An expired request is removed with "RemoveCardRequestMessage" without "completed".
/// </summary>
internal static class CardRequests
{
    public const string SendCardRequest = "SendCardRequest";
    public const string GiveCard = "GiveCard";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    /// <summary>Copies wanted by card rarity (0 common, 1 rare, 2 epic); the others have none.</summary>
    public static int? Wanted(int rarity) => rarity switch
    {
        0 => 10,
        1 => 5,
        2 => 1,
        _ => null,
    };

    public static void Register(ScriptDispatcher dispatcher, AllianceHandlers alliances)
    {
        dispatcher.Register(SendCardRequest, null, new RecordSchema().Required("itemId", ValueRule.Int()), c => Send(c, alliances), ordered: true);
        dispatcher.Register(GiveCard, null, new RecordSchema()
            .Required("targetPlayerId", ValueRule.Text(64, allowEmpty: false))
            .Required("itemId", ValueRule.Int()), Give, ordered: true);
    }

    private sealed record OpenRequest(long RequestId, string PlayerId, string Username, int ItemId, int Wanted, int Count, long CreatedMs);

    private static OpenRequest ReadRequest(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt64(6));

    private const string RequestColumns = "request_id, player_id, username, item_id, wanted, count, created_ms";

    private static void ToMembers(ScriptContext context, string teamId, string extCode, string summary, BackendRecord data)
    {
        foreach (var member in AllianceStore.Members(context, teamId)) context.Push(member.PlayerId, extCode, summary, data);
    }

    private static BackendRecord? Send(ScriptContext context, AllianceHandlers alliances)
    {
        if (AllianceStore.MembershipOf(context, context.PlayerId) is not { } membership) throw new ScriptException("player", "not in an alliance");
        var itemId = context.Attributes.GetInt("itemId")!.Value;
        var card = alliances.Content?.Catalogue.FirstOrDefault(c => Json.Int(c, "Id") == itemId) ?? throw new ScriptException("itemId", "no such card");
        if (Json.Int(card, "CardRarity") is not int rarity || Wanted(rarity) is not int wanted) throw new ScriptException("itemId", "this card cannot be requested");
        if (!InventoryDeltas.Owns(context, context.PlayerId, itemId)) throw new ScriptException("itemId", "you do not own this card");
        Expire(context, membership.TeamId);
        var open = AllianceStore.Rows(context, "SELECT 1 FROM card_requests WHERE player_id = $p AND item_id = $i AND closed_ms IS NULL", r => 1, ("$p", context.PlayerId), ("$i", itemId));
        if (open.Count > 0) throw new ScriptException("itemId", "you already asked for this card");
        var now = PlayerRecords.NowMs(context.Now);
        var username = AlliancePlayers.Name(context, context.PlayerId);
        AllianceStore.Execute(context, "INSERT INTO card_requests (team_id, player_id, username, item_id, wanted, count, created_ms, expires_ms) VALUES ($t, $p, $u, $i, $w, 0, $now, $until)",
            ("$t", membership.TeamId), ("$p", context.PlayerId), ("$u", username), ("$i", itemId), ("$w", wanted), ("$now", now), ("$until", now + (long)Lifetime.TotalMilliseconds));
        ToMembers(context, membership.TeamId, "NewCardRequestMessage", username + " IS REQUESTING CARDS",
            new BackendRecord().Set("username", username).Set("playerId", context.PlayerId).Set("itemId", itemId));
        return null;
    }

    private static BackendRecord? Give(ScriptContext context)
    {
        var target = context.Attributes.GetString("targetPlayerId")!;
        var itemId = context.Attributes.GetInt("itemId")!.Value;
        if (AllianceStore.MembershipOf(context, context.PlayerId) is not { } membership) throw new ScriptException("player", "not in an alliance");
        if (target == context.PlayerId) throw new ScriptException("targetPlayerId", "you cannot give to yourself");
        if (AllianceStore.MembershipOf(context, target)?.TeamId != membership.TeamId) throw new ScriptException("targetPlayerId", "not a member of your alliance");
        if (InventoryDeltas.Copies(context, context.PlayerId, itemId) < 1) throw new ScriptException("itemId", "you hold no copy of this card");
        Expire(context, membership.TeamId);
        var request = AllianceStore.Rows(context, $"SELECT {RequestColumns} FROM card_requests WHERE player_id = $p AND item_id = $i AND closed_ms IS NULL",
            ReadRequest, ("$p", target), ("$i", itemId)).FirstOrDefault();
        if (request is null || request.Count >= request.Wanted) return new BackendRecord().Set("expired", true);
        var count = request.Count + 1;
        var completed = count >= request.Wanted;
        AllianceStore.Execute(context, "UPDATE card_requests SET count = $c, closed_ms = $closed WHERE request_id = $r",
            ("$c", count), ("$closed", completed ? PlayerRecords.NowMs(context.Now) : null), ("$r", request.RequestId));
        var donorDelta = InventoryDeltas.Add(context, context.PlayerId, itemId, -1);
        var requesterDelta = InventoryDeltas.Add(context, target, itemId, +1);
        var data = new BackendRecord().Set("playerId", target).Set("itemId", itemId).Set("deltaId", requesterDelta);
        if (completed) ToMembers(context, membership.TeamId, "RemoveCardRequestMessage", "CARD REQUEST COMPLETED", data.Set("completed", true));
        else ToMembers(context, membership.TeamId, "UpdateCardRequestMessage", "CARDS DONATED", data.Set("count", count));
        return new BackendRecord().Set("deltaId", donorDelta);
    }

    /// <summary>Open requests of the alliance, oldest first, as the chat history lists them.</summary>
    public static List<BackendRecord> Open(ScriptContext context, string teamId) =>
        AllianceStore.Rows(context, $"SELECT {RequestColumns} FROM card_requests WHERE team_id = $t AND closed_ms IS NULL ORDER BY created_ms, request_id", ReadRequest, ("$t", teamId))
            .Select(r => new BackendRecord().Set("username", r.Username).Set("playerId", r.PlayerId).Set("itemId", r.ItemId).Set("count", r.Count).Set("creationDate", r.CreatedMs))
            .ToList();

    /// <summary>Closes the alliance's requests whose day is over and tells the members.</summary>
    public static void Expire(ScriptContext context, string teamId)
    {
        var now = PlayerRecords.NowMs(context.Now);
        var over = AllianceStore.Rows(context, $"SELECT {RequestColumns} FROM card_requests WHERE team_id = $t AND closed_ms IS NULL AND expires_ms <= $now", ReadRequest, ("$t", teamId), ("$now", now));
        Close(context, teamId, over, "CARD REQUEST EXPIRED");
    }

    /// <summary>A member who leaves takes their open requests away; the members still in are told.</summary>
    public static void CloseOpenOf(ScriptContext context, string teamId, string playerId)
    {
        var open = AllianceStore.Rows(context, $"SELECT {RequestColumns} FROM card_requests WHERE team_id = $t AND player_id = $p AND closed_ms IS NULL", ReadRequest, ("$t", teamId), ("$p", playerId));
        Close(context, teamId, open, "CARD REQUEST WITHDRAWN");
    }

    private static void Close(ScriptContext context, string teamId, List<OpenRequest> requests, string summary)
    {
        var now = PlayerRecords.NowMs(context.Now);
        foreach (var request in requests)
        {
            AllianceStore.Execute(context, "UPDATE card_requests SET closed_ms = $now WHERE request_id = $r", ("$now", now), ("$r", request.RequestId));
            ToMembers(context, teamId, "RemoveCardRequestMessage", summary, new BackendRecord().Set("playerId", request.PlayerId).Set("itemId", request.ItemId));
        }
    }
}
