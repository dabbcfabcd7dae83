/*
 * Runs NearbyMatchMaking against a fake backend that records each script request and answers only
 * when a test calls Answer. The constructor builds the component, gives it the backend and answers
 * the LoadAll request that Init sends, so each test starts with the player known as "me". The
 * tests then interleave backend replies, Tick calls that move time on, and direct calls of the
 * match and message handlers. A request stays in Sent until Answer removes it or a test clears the
 * list, so what is in Sent tells whether the component has asked again.
 */
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.RealTime;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>The nearby screen's matchmaking against a backend whose answers the test holds and releases.</summary>
public sealed class NearbyMatchMakingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine scope exists before the
    /// first SceneObject is made.
    /// </summary>
    private readonly EngineScope _engine = new();

    /// <summary>Keeps every request; replies go out only when the test releases them.</summary>
    private sealed class HeldBackend : IScriptBackend
    {
        /// <summary>
        /// Unanswered requests in the order they were sent, each with the callback that takes its
        /// reply.
        /// </summary>
        public List<(ScriptRequest Request, Action<ScriptReply> Reply)> Sent { get; } = [];

        public bool IsAvailable => true;

        public bool IsConnected => true;

        public bool IsAuthenticated => true;

        /// <summary>
        /// The callback is stored and not run here, so a test can look at the component while its
        /// request is still on the way.
        /// </summary>
        public void Send(ScriptRequest request, Action<ScriptReply> onReply) => Sent.Add((request, onReply));

        public void Reconnect()
        {
        }

        public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply)
        {
        }

        public void Disconnect()
        {
        }

        /// <summary>
        /// Evaluated again at each use, so it follows Sent as it changes; a request without a
        /// service id shows as an empty string.
        /// </summary>
        public IEnumerable<string> Services => Sent.Select(s => s.Request.Attributes.GetString(ScriptRequest.ServiceIdKey) ?? "");

        /// <summary>
        /// Answers the oldest waiting request of the service. If there is none, FindIndex gives -1
        /// and the indexer throws, which fails a test whose expected request was not sent.
        /// </summary>
        public void Answer(string service, string json = "{}", bool error = false)
        {
            var index = Sent.FindIndex(s => s.Request.Attributes.GetString(ScriptRequest.ServiceIdKey) == service);
            var (_, reply) = Sent[index];
            // Removed before the callback runs, so whatever the callback sends is added to a list
            // that no longer holds the answered request.
            Sent.RemoveAt(index);
            reply(error ? ScriptReply.LocalError("pendingMatchId", "no such pending match") : new ScriptReply(false, null, BackendRecord.Parse(json)));
        }
    }

    private readonly HeldBackend _backend = new();
    private readonly NearbyMatchMaking _nearby;

    public void Dispose() => _engine.Dispose();

    public NearbyMatchMakingTests()
    {
        _nearby = new SceneObject("Nearby").AddComponent<NearbyMatchMaking>();
        _nearby.Backend = _backend;
        // Init must come after Backend is set and before the answer below, because it is what
        // sends the LoadAll request.
        _nearby.Init(pushes: null);
        _backend.Answer("LoadAll", """{"playerPref": {"playerId": "me", "name": "Rivet Racing"}}""");
    }

    /// <summary>Three pending matches, the second without the match's skill, the third without a location.</summary>
    internal const string TwoPending = """
        {"pendingMatches": [
            {"id": "p1", "skill": 420, "matchedPlayers": [{"playerId": "alice", "skill": 455}]},
            {"id": "p2", "matchedPlayers": [{"playerId": "bob", "skill": 300}]},
            {"id": "p3", "skill": 420, "matchedPlayers": [{"playerId": "carol", "skill": 400}]}],
         "Locations": [{"country": "IT", "city": "", "latitide": 0, "longditute": 0}, {"country": "FR", "city": "Lyon", "latitide": 45.7, "longditute": 4.8}],
         "Names": ["Harbour Motorsport", "Blue Comet", "Carol"]}
        """;

    /// <summary>
    /// The difference 35 comes from the skills 455 and 420 of p1; p2 has no skill of its own, so
    /// its text is empty. Locations has two entries for three matches, so p3 is left out although
    /// Names does reach it.
    /// </summary>
    [Fact]
    public void Pending_matches_show_the_skill_difference_and_a_short_list_skips_what_it_lacks()
    {
        _nearby.OnToggleMatchMaking(true);
        Assert.Equal(["DoMatchmakingNearby", "FindNearby"], _backend.Services);
        Assert.Equal("me", _backend.Sent[1].Request.Attributes.GetRecord(ScriptRequest.DataKey)!.GetString("playerID"));
        _backend.Answer("DoMatchmakingNearby", """{"MatchConfig": {"thresholds": [{"period": 45}]}}""");
        _backend.Answer("FindNearby", TwoPending);

        Assert.Equal(45f, _nearby.matchMakingTimer);
        Assert.Equal([("p1", "alice", "35", "Harbour Motorsport", "IT"), ("p2", "bob", "", "Blue Comet", "FR")],
            _nearby.pendingMatches.Select(m => (m.matchId, m.opponentId, m.skillDiff, m.opponentName, m.opponentCountry)));
        Assert.Equal((45.7f, 4.8f), (_nearby.pendingMatches[1].latitide, _nearby.pendingMatches[1].longditute));

        // The same short list arrives a second time, yet the log must hold a single line about
        // skipped matches: polling must not repeat the warning.
        _nearby.FindPendingmatches();
        _backend.Answer("FindNearby", TwoPending);
        Assert.Single(_engine.Lines, l => l.Contains("are skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The list was asked for while matchmaking was on, and its three matches arrive after the
    /// switch-off, so the reply handler has to check the state again.
    /// </summary>
    [Fact]
    public void A_list_that_comes_after_matchmaking_was_switched_off_only_empties_the_list()
    {
        _nearby.OnToggleMatchMaking(true);
        _nearby.OnToggleMatchMaking(false);
        _backend.Answer("FindNearby", TwoPending);
        Assert.Empty(_nearby.pendingMatches);
        Assert.Contains("CancelMatchmakingNearby", _backend.Services);
    }

    [Fact]
    public void Polling_stops_once_a_join_is_sent_so_the_host_role_it_gives_stays()
    {
        _nearby.OnToggleMatchMaking(true);
        _backend.Answer("FindNearby", TwoPending);
        _nearby.pendingMatches[0].join(_nearby.pendingMatches[0]);
        // 400 ticks of 0.02 s make 8 s, well past the polling interval: the refused join below
        // polls again within 3.2 s. The first FindNearby has been answered, so one found here
        // would be new.
        for (var i = 0; i < 400; i++) _nearby.Tick(0.02f);
        Assert.DoesNotContain("FindNearby", _backend.Services);

        _backend.Answer("JoinNearby");
        // The same 8 s again after the join is accepted, as polling could also resume on the
        // reply.
        for (var i = 0; i < 400; i++) _nearby.Tick(0.02f);
        Assert.True(_nearby.isHost);
        Assert.DoesNotContain("FindNearby", _backend.Services);
    }

    [Fact]
    public void A_refused_join_goes_back_to_polling()
    {
        _nearby.OnToggleMatchMaking(true);
        _backend.Answer("FindNearby", TwoPending);
        _nearby.JoinPendingMatch(_nearby.pendingMatches[0]);
        _backend.Answer("JoinNearby", error: true);
        // 160 ticks of 0.02 s give the component 3.2 s to send its next poll.
        for (var i = 0; i < 160; i++) _nearby.Tick(0.02f);
        Assert.False(_nearby.isHost);
        Assert.Contains("FindNearby", _backend.Services);
    }

    /// <summary>
    /// Each miss doubles the wait from 1 s; after 16 s the next would be 32 s, which the limit cuts
    /// to 30 s.
    /// </summary>
    [Fact]
    public void A_match_not_found_starts_again_after_a_wait_that_doubles_up_to_30_s()
    {
        _nearby.OnToggleMatchMaking(true);
        var waits = new List<float>();
        for (var attempt = 0; attempt < 7; attempt++)
        {
            // Drops the matchmaking request of the previous round, which would otherwise end the
            // wait loop before its first tick.
            _backend.Sent.Clear();
            _nearby.OnGSMatchNotFound(new MatchMessage(new BackendRecord()));
            waits.Add(_nearby.RetryIn);
            var ticks = 0;
            // 5000 ticks of 0.01 s are 50 s, more than the longest wait, so a retry that never
            // comes ends the loop and fails the range check.
            while (!_backend.Services.Contains("DoMatchmakingNearby") && ticks < 5000)
            {
                _nearby.Tick(0.01f);
                ticks++;
            }

            // Two ticks of slack, since the wait is counted down in float steps.
            Assert.InRange(ticks * 0.01f, waits[^1] - 0.02f, waits[^1] + 0.02f);
        }

        Assert.Equal([1f, 2f, 4f, 8f, 16f, 30f, 30f], waits);
    }

    [Fact]
    public void The_pairing_and_the_hosts_messages_reach_the_race_choice()
    {
        var select = new SceneObject("Select").AddComponent<NearbyRaceSelect>();
        var circuits = new Dictionary<int, CircuitVO>
        {
            [8] = new() { Id = 8, Name = "Long", LapNb = 8 },
            [22] = new() { Id = 22, Name = "Short", LapNb = 4 },
        };
        select.Circuits = () => circuits;
        _nearby.raceSelectMenu = select;
        string? launched = null;
        select.Launch = group => launched = group;
        var found = new MatchMessage(BackendRecord.Parse("""
            {"matchId": "m1", "participants": [{"id": "me", "displayName": "Rivet Racing"}, {"id": "alice", "displayName": "Harbour Motorsport"}],
             "scriptData": {"matchGroup": "g1", "random": [1.5, 2.5], "OtherOpponentsId": []}}
            """)!);

        // The opponent is the participant whose id is not "me", here alice, so this relies on the
        // player id from the LoadAll answer.
        _nearby.OnGSMatchFound(found);
        Assert.Equal(("m1", "g1", "alice", "Harbour Motorsport", true), (_nearby.MatchId, _nearby.MatchGroup, _nearby.opponentId, _nearby.OpponentName, _nearby.matchFound));
        Assert.False(_nearby.tryMatchmaking);
        // The dictionary lists circuit 8 first, but the entries put the 4-lap circuit before the
        // 8-lap one.
        Assert.Equal([22, 8], select.Entries.Select(e => e.circuit.Id));

        // Not the host: tapping a circuit does nothing; the host's pick shows, and a pick without a circuit keeps the last one.
        select.Entries[0].launch(select.Entries[0], true);
        Assert.Null(select.Shown);
        Assert.DoesNotContain("NearbyRaceSelect", _backend.Services);
        _nearby.OnScriptMessage(new ScriptMessage(BackendRecord.Parse("""{"extCode": "RaceSelectionNearby", "data": {"circuitId": 8}}""")!));
        _nearby.OnScriptMessage(new ScriptMessage(BackendRecord.Parse("""{"extCode": "RaceSelectionNearby", "data": {}}""")!));
        Assert.Equal(8, select.Shown?.Id);

        // The launch gets the group "g1" kept from the pairing, since this message carries no data
        // of its own.
        _nearby.OnScriptMessage(new ScriptMessage(BackendRecord.Parse("""{"extCode": "NearbyGoRace", "data": {}}""")!));
        Assert.Equal("g1", launched);
        Assert.Contains("ExitNearby", _backend.Services);
        Assert.False(_nearby.SceneObject.ActiveSelf);
    }
}
