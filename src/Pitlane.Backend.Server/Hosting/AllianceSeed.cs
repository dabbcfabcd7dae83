/*
 * Turns a JSON list of alliances into client requests sent to a running server over in-memory
 * links. Seed signs players in on demand and hands SeedOne a lookup from player index to client;
 * SeedOne then sends one alliance's requests through Call and Service, which wait on Pump for each
 * reply before the next goes out. Later steps rely on that order, since they need the team id and
 * the memberships made earlier. Bad input, a refusal or a missing answer ends the run with
 * InvalidDataException.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Server.Hosting;

/// <summary>
/// Builds alliances for a fixture through the server's own requests, each sent by the player who
/// would send it, so the world obeys every rule the game meets. A player is named by its index in
/// "otherPlayers", or -1 for the device's own player. Each alliance:
/// {"name", "public" (default true), "owner", "admins": [n], "members": [n], "applicants": [n],
/// "invited": [n], "events": [{"from": n, "text"} or {"from": n, "itemId", "donors": [n]}]}, done
/// in that order: a chat line, or a card request with a copy given by each donor listed.
/// </summary>
public static class AllianceSeed
{
    public static void Seed(BackendServer server, string selfDevice, JsonArray alliances)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(alliances);
        // Left undisposed on purpose: its Dispose would also dispose the server, which belongs to
        // the caller.
        var backend = new InProcessBackend(server);
        // Shared by the whole list, so a player named in several alliances or roles signs in once.
        var clients = new Dictionary<int, BackendClient>();
        try
        {
            BackendClient Player(int index)
            {
                if (clients.TryGetValue(index, out var known)) return known;
                // Index 2 gives "fixture-other-2", the device id PlayerSeed.SeedOthers uses for
                // the third entry of "otherPlayers", so the sign-in reaches that seeded record.
                // Any negative index means the device's own player.
                var device = index < 0 ? selfDevice : PlayerSeed.OtherDevicePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var client = new BackendClient(backend, new BackendClientOptions { DeviceId = device });
                client.Reconnect();
                // The link must be up before the sign-in is sent.
                Pump(client, () => client.IsAvailable);
                AuthenticationReply? signed = null;
                client.AuthenticateDevice(r => signed = r);
                Pump(client, () => signed is not null);
                if (signed!.HasErrors) throw new InvalidDataException("alliances: player " + index + " could not sign in: " + signed.ErrorsJson);
                return clients[index] = client;
            }

            for (var i = 0; i < alliances.Count; i++)
            {
                if (alliances[i] is not JsonObject alliance) throw new InvalidDataException($"alliances[{i}]: an alliance (an object) expected");
                // The path prefixes fault messages, for example "alliances[1].owner".
                SeedOne(alliance, $"alliances[{i}]", Player);
            }
        }
        finally
        {
            foreach (var client in clients.Values) client.Dispose();
        }
    }

    private static void SeedOne(JsonObject alliance, string path, Func<int, BackendClient> player)
    {
        var owner = player(Index(alliance["owner"], path + ".owner"));
        // Only a JSON false makes the alliance private; a missing or non-boolean value leaves it
        // public.
        var isPublic = alliance["public"] is not JsonValue p || !p.TryGetValue<bool>(out var pub) || pub;
        var created = Call(owner, cb => owner.CreateTeam((string?)alliance["name"] ?? "", "Alliance", new BackendRecord()
            .Set("description", (string?)alliance["description"] ?? "").Set("logo", (string?)alliance["logo"] ?? "Logo_01")
            .Set("region", (string?)alliance["region"] ?? "INTERNATIONAL").Set("isPublic", isPublic), cb), path);
        var teamId = created.ScriptData.GetString("teamId")!;
        // Admins join as ordinary members first, because the promotions below act on players
        // already in the team.
        foreach (var n in Indexes(alliance, "admins", path).Concat(Indexes(alliance, "members", path)))
        {
            var member = player(n);
            if (isPublic)
            {
                Call(member, cb => member.JoinTeam(teamId, cb), path + ".members");
            }
            else
            {
                // A private alliance takes members by application and acceptance.
                Service(member, "Apply", teamId, member.PlayerId!, path + ".members");
                Service(owner, "AcceptApplication", teamId, member.PlayerId!, path + ".members");
            }
        }
        foreach (var n in Indexes(alliance, "admins", path))
        {
            Service(owner, "Promote", teamId, player(n).PlayerId!, path + ".admins");
        }
        foreach (var n in Indexes(alliance, "applicants", path))
        {
            var applicant = player(n);
            Service(applicant, "Apply", teamId, applicant.PlayerId!, path + ".applicants");
        }
        foreach (var n in Indexes(alliance, "invited", path))
        {
            Service(owner, "Invite", teamId, player(n).PlayerId!, path + ".invited");
        }
        foreach (var step in alliance["events"] as JsonArray ?? [])
        {
            var from = player(Index(step?["from"], path + ".events.from"));
            // "text" wins when an event carries both "text" and "itemId".
            if (step?["text"] is JsonValue text)
            {
                Call(from, cb => from.SendTeamChat(teamId, text.GetValue<string>(), cb), path + ".events");
            }
            else if (BackendRecord.ToInt(step?["itemId"]) is int itemId)
            {
                Call(from, cb => from.Send(new ScriptRequest("SendCardRequest").Set("itemId", itemId), cb), path + ".events");
                // Read lazily, unlike Indexes: a bad donor index throws only when reached, after
                // the donors before it have given.
                foreach (var n in (step?["donors"] as JsonArray ?? []).Select(d => Index(d, path + ".events.donors")))
                {
                    var donor = player(n);
                    var given = Call(donor, cb => donor.Send(new ScriptRequest("GiveCard").Set("targetPlayerId", from.PlayerId!).Set("itemId", itemId), cb), path + ".events.donors");
                    // This outcome arrives in a reply without errors, so Call lets it through and
                    // it has to be checked here.
                    if (given.ScriptData.ContainsKey("expired")) throw new InvalidDataException(path + ".events.donors: the request no longer takes copies");
                }
            }
        }
    }

    private static int Index(JsonNode? node, string path) =>
        BackendRecord.ToInt(node) ?? throw new InvalidDataException(path + ": a player index (-1 for this player) expected");

    /// <summary>
    /// A missing key gives an empty list. ToList checks every index at once, so a bad one throws
    /// before any request for that list is sent.
    /// </summary>
    private static IEnumerable<int> Indexes(JsonObject alliance, string key, string path) =>
        (alliance[key] as JsonArray ?? []).Select(n => Index(n, path + "." + key)).ToList();

    /// <summary>
    /// The target is the sender itself for "Apply", and another player when the owner accepts,
    /// promotes or invites.
    /// </summary>
    private static void Service(BackendClient client, string serviceId, string teamId, string target, string path) =>
        Call(client, cb => client.Send(new ScriptRequest("AllianceService").SetServiceId(serviceId).Set("teamId", teamId).Set("targetPlayerId", target), cb), path);

    private static ScriptReply Call(BackendClient client, Action<Action<ScriptReply>> start, string path)
    {
        ScriptReply? reply = null;
        start(r => reply = r);
        // Only the calling client is pumped; messages queued for other players wait for their own
        // next call.
        Pump(client, () => reply is not null);
        if (reply!.HasErrors) throw new InvalidDataException(path + ": refused by the backend: " + reply.ErrorsJson);
        return reply;
    }

    private static void Pump(BackendClient client, Func<bool> done)
    {
        // The server handles a message on the sending thread, so a count of pumps serves instead
        // of a timeout. The condition is tested before each pump and once more after the last, so
        // an answer on the twentieth still counts.
        for (var i = 0; i < 20 && !done(); i++) client.Pump();
        if (!done()) throw new InvalidDataException("alliances: the backend did not answer");
    }
}
