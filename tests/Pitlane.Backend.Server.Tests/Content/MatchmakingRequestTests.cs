/*
 * Drives the nearby lobby and the race matchmaking behind it with script requests from in-process
 * clients to a server set up by ContentHandlers. Sign makes a player whose event handlers record
 * what reaches the device, and Paired takes two of them through offer, list and join to a made
 * match. The tests go on from there: the host launches with NearbyGoRace, then both players send
 * DoMatchmakingCustom with the matchGroup from their found message. Matches and pushes are
 * recorded by client events, so the tests call Pump before they check them. The last tests cover
 * requests that must be refused.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Realtime;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Content;

/// <summary>Nearby pairing and the race matchmaking that follows a launch, through in-process clients.</summary>
public class MatchmakingRequestTests : IDisposable
{
    private readonly GameContent _content = GameContent.Load(GameContent.DefaultFolder);
    private readonly Harness _h;

    /// <summary>
    /// xUnit creates a new instance for each test case, so offers, pairings and the clock start
    /// afresh. The field initializer has already loaded _content when the registration callback
    /// reads it.
    /// </summary>
    public MatchmakingRequestTests() => _h = new Harness(server => ContentHandlers.Register(server, _content));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// One signed-in device and its record of incoming messages. The lists stay empty until the
    /// handlers attached in Sign add to them, and tests clear them when only later messages should
    /// count.
    /// </summary>
    private sealed class Player
    {
        public required BackendClient Client { get; init; }

        public string Id => Client.PlayerId!;

        public List<MatchMessage> Found { get; } = [];

        public List<ScriptMessage> Pushes { get; } = [];

        /// <summary>What reached the device, in order: "reply", "found", or a pushed extCode.</summary>
        public List<string> Order { get; } = [];
    }

    /// <summary>
    /// The device name is also saved as the player's name, which is why the lobby test can expect
    /// "alice" in Names. The flag comes back as the country of the offer.
    /// </summary>
    private Player Sign(string device, int leaguePoints, string flag)
    {
        var client = _h.SignedIn(device);
        // These league points are what the lobby reports as skill: 420 seeded for Alice is read
        // back as skill 420.
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = leaguePoints });
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(new BackendRecord()
            .Set("name", device).Set("selectedFlag", flag).Set("tutorialProgression", "DONE"))).HasErrors);
        var player = new Player { Client = client };
        // Subscribed only after the setup requests, so the lists hold what arrives once the player
        // is ready. Each handler also writes to Order, because two separate lists could not show
        // whether a match or a push came first.
        client.MatchFound += m => { player.Found.Add(m); player.Order.Add("found"); };
        client.ScriptMessageReceived += m => { player.Pushes.Add(m); player.Order.Add(m.ExtCode!); };
        return player;
    }

    /// <summary>
    /// Missing data becomes an empty record, so the request carries a data object even for services
    /// called without arguments.
    /// </summary>
    private static ScriptRequest Nearby(string service, BackendRecord? data = null) =>
        new ScriptRequest("NearbyService").SetServiceId(service).SetData(data ?? new BackendRecord());

    private static ScriptReply Ok(Player player, ScriptRequest request)
    {
        var reply = Script(player.Client, request);
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        return reply;
    }

    /// <summary>
    /// The key must occur in the error JSON, so a request refused over some other field fails the
    /// test instead of passing by accident.
    /// </summary>
    private static void Refused(Player player, ScriptRequest request, string key)
    {
        var reply = Script(player.Client, request);
        Assert.True(reply.HasErrors, "not refused: " + request.ToString());
        Assert.Contains(key, reply.ErrorsJson, StringComparison.Ordinal);
    }

    /// <summary>
    /// Goes round the players three times, so that something set off while a later player is pumped
    /// can still reach an earlier one in the next round.
    /// </summary>
    private static void Pump(params Player[] players)
    {
        for (var i = 0; i < 3; i++)
        {
            foreach (var p in players) p.Client.Pump();
        }
    }

    /// <summary>
    /// More than a read: asking for the list also keeps the asker's own offer alive, so a call
    /// placed between clock advances changes which offers remain.
    /// </summary>
    private static IReadOnlyList<BackendRecord> Pending(Player player) =>
        Ok(player, Nearby("FindNearby", new BackendRecord().Set("playerID", player.Id))).ScriptData.GetRecordList("pendingMatches")!;

    /// <summary>Alice and Bob in the lobby, Bob joins Alice's pending match: Bob hosts.</summary>
    private (Player Alice, Player Bob) Paired()
    {
        var alice = Sign("alice", 420, "FR");
        var bob = Sign("bob", 400, "IT");
        Ok(alice, Nearby("DoMatchmakingNearby"));
        Ok(bob, Nearby("DoMatchmakingNearby"));
        // Picks Alice's offer by its owner, since others may be waiting too; in the joining test
        // Carol's offer is in the same list. Single throws if Alice has no offer or more than one.
        var offered = Pending(bob).Single(m => m.GetRecordList("matchedPlayers")![0].GetString("playerId") == alice.Id);
        // Drops whatever was recorded during setup, so Order afterwards describes the join alone.
        bob.Order.Clear();
        ScriptReply? joined = null;
        // Sent with a callback instead of through Script, because the moment of the reply has to
        // be written into Order next to "found".
        bob.Client.Send(Nearby("JoinNearby", new BackendRecord().Set("pendingMatchId", offered.GetString("id")!)), r => { joined = r; bob.Order.Add("reply"); });
        Pump(alice, bob);
        Assert.False(joined!.HasErrors, joined.ErrorsJson);
        // A third player tries the id that was just taken and must be refused. Each call of Paired
        // therefore also leaves a signed-in Dave on the server.
        var taken = Script(Sign("dave", 10, "ES").Client, Nearby("JoinNearby", new BackendRecord().Set("pendingMatchId", offered.GetString("id")!)));
        Assert.True(taken.HasErrors);
        return (alice, bob);
    }

    [Fact]
    public void Each_player_sees_the_others_pending_match_with_name_country_and_skill_never_its_own()
    {
        var alice = Sign("alice", 420, "FR");
        var bob = Sign("bob", 400, "IT");
        // Carol makes no offer of her own, so she can watch the lobby from outside: she sees both
        // offers where Alice and Bob see one each.
        var carol = Sign("carol", 100, "DE");
        var config = Ok(alice, Nearby("DoMatchmakingNearby")).ScriptData;
        Ok(bob, Nearby("DoMatchmakingNearby"));

        Assert.Equal(60.0, config.GetRecord("MatchConfig")!.GetRecordList("thresholds")![0].GetDouble("period"));
        var seenByBob = Ok(bob, Nearby("FindNearby", new BackendRecord().Set("playerID", bob.Id))).ScriptData;
        var match = seenByBob.GetRecordList("pendingMatches")!.Single();
        // Two different skills are in play: the match itself carries 400, equal to the points of
        // Bob who asks, while the matched player inside it carries Alice's 420.
        Assert.Equal(400, match.GetInt("skill"));
        Assert.Equal((alice.Id, 420), (match.GetRecordList("matchedPlayers")![0].GetString("playerId"), match.GetRecordList("matchedPlayers")![0].GetInt("skill")));
        Assert.Equal(["alice"], seenByBob.GetStringList("Names")!);
        var location = seenByBob.GetRecordList("Locations")!.Single();
        // The key spellings are part of the reply being checked. Correcting them only here would
        // make the test look up other keys.
        Assert.Equal(("FR", "", 0.0, 0.0), (location.GetString("country"), location.GetString("city"), location.GetDouble("latitide"), location.GetDouble("longditute")));
        Assert.Equal([bob.Id], Pending(alice).Select(m => m.GetRecordList("matchedPlayers")![0].GetString("playerId")));
        Assert.Equal(2, Pending(carol).Count);

        // An offer lives while its owner keeps asking for the list.
        _h.Clock.Advance(TimeSpan.FromSeconds(25));
        Assert.Single(Pending(alice));
        // Bob last asked at 0 seconds and Alice at 25. Now, at 50, his offer is 50 seconds old and
        // gone, while hers is 25 seconds old and still listed. The test thus holds for a lifetime
        // somewhere between those two ages.
        _h.Clock.Advance(TimeSpan.FromSeconds(25));
        Assert.Equal([alice.Id], Pending(carol).Select(m => m.GetRecordList("matchedPlayers")![0].GetString("playerId")));

        Ok(alice, Nearby("CancelMatchmakingNearby"));
        Assert.Empty(Pending(bob));
        Refused(bob, Nearby("FindNearby", new BackendRecord().Set("playerID", alice.Id)), "playerID");
    }

    [Fact]
    public void Joining_makes_the_joiner_host_and_tells_both_after_the_reply_and_a_taken_match_cannot_be_joined()
    {
        // Carol waits in the lobby before the pairing starts, to show that a bystander with an
        // open offer is neither matched nor told.
        var carol = Sign("carol", 300, "DE");
        Ok(carol, Nearby("DoMatchmakingNearby"));
        var (alice, bob) = Paired();

        Assert.Equal(["reply", "found"], bob.Order);
        foreach (var player in new[] { alice, bob })
        {
            var found = Assert.Single(player.Found);
            // The joiner comes first on both devices, and that first place marks the host: Bob
            // joined Alice's offer, so the order is Bob, Alice.
            Assert.Equal([bob.Id, alice.Id], found.Participants.Select(p => p.Id));
            var random = found.ScriptData.GetNode("random")!.AsArray().Select(n => (double)n!).ToList();
            Assert.Equal(14, random.Count);
            Assert.All(random, r => Assert.InRange(r, 0, 99.99999));
            Assert.False(string.IsNullOrEmpty(found.ScriptData.GetString("matchGroup")));
        }
        Assert.Equal(alice.Found[0].ScriptData.GetString("matchGroup"), bob.Found[0].ScriptData.GetString("matchGroup"));
        // Joining uses up two offers, the one joined and the joiner's own. Carol's list never
        // shows her own, so it is now empty.
        Assert.Empty(Pending(carol));
        Assert.Empty(carol.Found);
    }

    [Fact]
    public void Circuit_choice_go_and_exit_reach_only_the_partner_and_exit_after_launch_keeps_the_race_matchmaking()
    {
        var carol = Sign("carol", 300, "DE");
        var (alice, bob) = Paired();
        var matchId = bob.Found[0].MatchId!;

        // Two refusals with the same key for different reasons: Carol is not Bob's partner, and
        // Alice names her true partner but is not the host.
        Refused(bob, Nearby("NearbyRaceSelect", new BackendRecord().Set("playerId", carol.Id).Set("circuitId", 22)), "playerId");
        Refused(alice, Nearby("NearbyRaceSelect", new BackendRecord().Set("playerId", bob.Id).Set("circuitId", 22)), "playerId");
        Ok(bob, Nearby("NearbyRaceSelect", new BackendRecord().Set("playerId", alice.Id).Set("circuitId", 22)));
        Ok(bob, Nearby("NearbyGoRace", new BackendRecord().Set("playerId", alice.Id)));
        // Carol is pumped as well; without that, her empty push list would prove nothing.
        Pump(alice, bob, carol);

        // The launch push has no circuitId, so GetInt gives null for it. Comparing whole lists
        // also fixes the order, selection before launch.
        Assert.Equal([("RaceSelectionNearby", (int?)22), ("NearbyGoRace", null)], alice.Pushes.Select(p => (p.ExtCode!, p.Data.GetInt("circuitId"))));
        Assert.Empty(carol.Pushes);
        Assert.Empty(bob.Pushes);

        // NearbyGoRace has already run, so leaving the lobby is accepted without a
        // RaceSelectionNearbyExit push, and the group stays usable for the race requests below.
        Ok(alice, Nearby("ExitNearby", new BackendRecord().Set("matchId", matchId).Set("playerId", alice.Id)));
        Ok(bob, Nearby("ExitNearby", new BackendRecord().Set("matchId", matchId).Set("playerId", bob.Id)));
        Pump(alice, bob);
        Assert.DoesNotContain(bob.Pushes, p => p.ExtCode == "RaceSelectionNearbyExit");

        var group = bob.Found[0].ScriptData.GetString("matchGroup")!;
        Ok(alice, RaceRequest(group, host: false));
        Ok(bob, RaceRequest(group, host: true));
        Pump(alice, bob);
        // One found message from the nearby pairing and a second from the race.
        Assert.Equal(2, alice.Found.Count);
    }

    [Fact]
    public void Exit_before_the_launch_ends_the_pairing_for_both()
    {
        var (alice, bob) = Paired();
        var matchId = bob.Found[0].MatchId!;
        Ok(alice, Nearby("ExitNearby", new BackendRecord().Set("matchId", matchId).Set("playerId", alice.Id)));
        Pump(alice, bob);
        Assert.Equal(["RaceSelectionNearbyExit"], bob.Pushes.Select(p => p.ExtCode));
        // Bob is still the one who hosted, but with the pairing gone Alice no longer counts as his
        // partner.
        Refused(bob, Nearby("NearbyGoRace", new BackendRecord().Set("playerId", alice.Id)), "playerId");
    }

    /// <summary>
    /// Builds the request a device sends after the launch. Only the host supplies qualification
    /// times and grid positions, four of each for two cars per player; the guest sends both lists
    /// empty. A null group leaves the key out altogether.
    /// </summary>
    private static ScriptRequest RaceRequest(string? group, bool host, int circuit = 22, string service = "DoMatchmakingCustom")
    {
        var data = new BackendRecord();
        if (group is not null) data.Set("MatchGroup", group);
        data.Set("MatchShortCode", "TEAM_RACER_MATCH_DUO_RACE").Set("CircuitId", circuit).Set("SkillScore", 420L)
            .Set("Cars", [1014, 1015]).Set("CarsLevel", [2, 1]).Set("Drivers", [4005, 4006]).Set("DriversLevel", [1, 1])
            .Set("AeroSetups", [0, 1]).Set("SuspensionSetups", [1, 1]).Set("TireSetups", [2, 0]).Set("Tires", [1, 2])
            .Set("Random", [0, 0]).Set("Upgrades", [2001]).Set("UpgradesLevel", [1]).Set("UpgradesSlot", [2])
            .SetNode("QualificationTimes", host ? new JsonArray(80.5, 81.25, 80.75, 82.0) : [])
            .Set("Positions", host ? new[] { 3, 1, 0, 2 } : []).Set("Logo", 3);
        return new ScriptRequest("ServiceR").SetServiceId(service).SetData(data);
    }

    [Fact]
    public void The_second_race_request_of_a_launched_group_makes_the_match_each_player_with_its_own_token()
    {
        var (alice, bob) = Paired();
        var group = bob.Found[0].ScriptData.GetString("matchGroup")!;
        Refused(alice, RaceRequest(group, host: false), "MatchGroup"); // not launched yet
        Ok(bob, Nearby("NearbyGoRace", new BackendRecord().Set("playerId", alice.Id)));
        // Both lists already hold the nearby match, and Assert.Single below must count only the
        // race match.
        alice.Found.Clear();
        bob.Found.Clear();

        Ok(alice, RaceRequest(group, host: false));
        Pump(alice, bob);
        // The first request of the group only waits; the match is made when the partner's request
        // arrives.
        Assert.Empty(alice.Found);
        Ok(bob, RaceRequest(group, host: true));
        Pump(alice, bob);

        var (a, b) = (Assert.Single(alice.Found), Assert.Single(bob.Found));
        Assert.Equal(a.MatchId, b.MatchId);
        Assert.NotEqual(a.AccessToken, b.AccessToken);
        Assert.Equal((_h.Server.Options.RealtimeHost, (int?)_h.Server.Options.RealtimePort), (a.Host, a.Port));
        Assert.Equal(bob.Found[0].ScriptData.GetNode("random")!.ToJsonString(), a.ScriptData.GetNode("random")!.ToJsonString());
        var positions = a.ScriptData.GetRecordList("Positions")!.Select(p => (p.GetString("PlayerId"), p.GetInt("CarIndex"), p.GetInt("Position"))).ToList();
        // The host's Positions [3, 1, 0, 2] are dealt out in participant order, two cars each:
        // Bob's cars get 3 and 1, Alice's get 0 and 2.
        Assert.Equal([(bob.Id, 0, 3), (bob.Id, 1, 1), (alice.Id, 0, 0), (alice.Id, 1, 2)], positions);
        var aliceData = a.Participants.Single(p => p.Id == alice.Id).ParticipantData;
        Assert.Equal([1014, 1015], aliceData.GetIntList("Cars")!);
        Assert.Null(aliceData.GetString("MatchGroup"));

        // Each token opens that player's place in the match, whose slots follow the host's grid.
        var session = bob.Client.CreateRealtimeSession(_h.Backend);
        var packets = new List<RealtimePacket>();
        session.Configure(b.Host!, b.Port ?? 0, b.AccessToken!, _ => { }, _ => { }, _ => { }, packets.Add);
        session.Connect();
        Pump(bob);
        Assert.True(session.IsReady);
        session.Send(RealtimeOpCodes.BoostEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 10).SetInt(2, 0)); // alice's slot
        session.Send(RealtimeOpCodes.BoostEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 10).SetInt(2, 3)); // bob's own
        Pump(bob);
        // On that grid slot 3 is Bob's car 0 and slot 0 is Alice's car 0. Bob sent an event for
        // each, and only the one for his own slot comes back to his session.
        Assert.Equal([3], packets.Where(p => p.OpCode == RealtimeOpCodes.BoostEvent).Select(p => p.Data.GetInt(2)!.Value));
    }

    [Fact]
    public void A_group_the_player_is_not_in_and_matchmaking_without_a_group_are_refused()
    {
        var (alice, bob) = Paired();
        var carol = Sign("carol", 300, "DE");
        var group = bob.Found[0].ScriptData.GetString("matchGroup")!;
        // Launched first, so that Carol's refusal comes from not belonging to the group and not
        // from the group being too early.
        Ok(bob, Nearby("NearbyGoRace", new BackendRecord().Set("playerId", alice.Id)));

        Refused(carol, RaceRequest(group, host: false), "MatchGroup");
        Refused(carol, RaceRequest(null, host: false, service: "DoMatchmaking"), "developer");
        Refused(carol, Nearby("GetOpponent", new BackendRecord().Set("opponentId", alice.Id)), "opponentId");
        Refused(alice, Nearby("TestGetMatch", new BackendRecord().Set("matchId", bob.Found[0].MatchId!)), "developer");
    }

    /// <summary>
    /// Each row is event key, service and request data. Raw JSON lets a row hold values of the
    /// wrong type, such as 7 for an id or 1.5 for a circuit.
    /// </summary>
    public static TheoryData<string, string, string> BadRequests() => new()
    {
        { "NearbyService", "JoinNearby", """{"pendingMatchId": "nobody"}""" },
        { "NearbyService", "JoinNearby", """{"pendingMatchId": 7}""" },
        { "NearbyService", "FindNearby", """{"playerID": "someone else"}""" },
        { "NearbyService", "NearbyRaceSelect", """{"playerId": "x", "circuitId": 22}""" },
        { "NearbyService", "NearbyRaceSelect", """{"playerId": "x", "circuitId": 1.5}""" },
        { "NearbyService", "NearbyGoRace", """{"playerId": "x"}""" },
        { "NearbyService", "ExitNearby", """{"matchId": "m", "playerId": "someone else"}""" },
        { "NearbyService", "DoMatchmakingNearby", """{"Name": "PC WORK", "extra": 1}""" },
        { "ServiceR", "DoMatchmakingCustom", """{"MatchGroup": "g", "MatchShortCode": "TEAM_RACER_MATCH_DUO_RACE"}""" },
        { "ServiceR", "DoMatchmakingCustom", """{"MatchGroup": "g", "MatchShortCode": "OTHER", "CircuitId": 22, "SkillScore": 1, "Cars": [1], "CarsLevel": [1], "Drivers": [1], "DriversLevel": [1], "AeroSetups": [], "SuspensionSetups": [], "TireSetups": [], "Tires": [], "Upgrades": [], "UpgradesLevel": [], "UpgradesSlot": [], "QualificationTimes": [], "Positions": []}""" },
        { "ServiceR", "DoMatchmakingCustom", """{"MatchGroup": "g", "MatchShortCode": "TEAM_RACER_MATCH_DUO_RACE", "CircuitId": 22, "SkillScore": 1, "Cars": [1], "CarsLevel": [1], "Drivers": [1], "DriversLevel": [1], "AeroSetups": [], "SuspensionSetups": [], "TireSetups": [], "Tires": [], "Upgrades": [], "UpgradesLevel": [], "UpgradesSlot": [], "QualificationTimes": [], "Positions": [14]}""" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_requests_are_refused_and_leave_the_database_unchanged(string eventKey, string service, string data)
    {
        var (alice, _) = Paired();
        Ok(alice, Nearby("DoMatchmakingNearby"));
        // Taken after the pairing and Alice's new offer, so a difference in the second dump can
        // only come from the refused request.
        var before = _h.Dump();
        var reply = Script(alice.Client, new ScriptRequest(eventKey).SetServiceId(service).SetData(BackendRecord.Parse(data)!));
        Assert.True(reply.HasErrors, service + " " + data);
        Assert.Equal(before, _h.Dump());
    }
}
