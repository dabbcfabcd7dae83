/*
 * Tests both halves of nearby matchmaking in the race model: the request it sends, and what a
 * match-found message does to the participants. The constructor sets up a player, a rival and a
 * third team, and xUnit builds a new instance per test, so changes to them do not carry over.
 * Request tests start a match and read the scripted backend; match tests hand a message straight
 * to the model and read the slots, cars and times. The third team is there to show that it stays
 * out of both.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>The race model's matchmaking request and how a found match sets the two players' grid slots.</summary>
public sealed class MatchmakingTests
{
    /// <summary>
    /// Both services answer with an empty object, so a reply never brings a match by itself; the
    /// tests deliver that message separately.
    /// </summary>
    private readonly ScriptedBackend _backend = new(new Dictionary<string, string> { ["DoMatchmakingCustom"] = "{}", ["DoMatchmaking"] = "{}" });
    private readonly RaceModel _model = new();

    public MatchmakingTests()
    {
        _model.Services = new RaceModelServices { Backend = _backend };
        // A circuit other than 0 is needed, since the model refuses to send a request without one.
        _model.CircuitId = 22;
        _model.PlayerModel = new PlayerModel
        {
            Id = "me",
            OpponentId = "rival",
            GameMode = GameMode.NEARBY,
            LeaguePoints = 420,
            SelectedCars = [1014, 1015],
            SelectedCarsLevel = [2, 1],
            SelectedDrivers = [4005, 4006],
            SelectedDriversLevel = [1, 1],
            SelectedAeroSetups = [0, 1],
            SelectedSuspensionSetups = [1, 1],
            SelectedTireSetups = [2, 0],
            SelectedTires = [1, 2],
            Upgrades = [new PlayerCard { CardId = 2001, Level = 3, Slot = 2 }],
            Logo = 4,
        };
        _model.Participants.Add("me", new RacePlayer { Id = "me", Positions = [0, 1], QualificationTimes = [80.5f, 81f] });
        // The opponent id in the player model points at this entry, which makes it the second of
        // the two players whose grid data is exchanged.
        _model.Participants.Add("rival", new RacePlayer { Id = "rival", Positions = [2, 3], QualificationTimes = [80f, 82f] });
        _model.Participants.Add("third", new RacePlayer { Id = "third", Positions = [4, 5] });
    }

    /// <summary>
    /// Reading the data also asserts that exactly one request was sent.
    /// </summary>
    private BackendRecord SentData() => Assert.Single(_backend.Sent).Attributes.GetRecord(ScriptRequest.DataKey)!;

    /// <summary>
    /// A match group selects the custom service and adds its key at the front. The host flag
    /// decides only whether the grid lists are filled; a guest still sends their keys with empty
    /// lists.
    /// </summary>
    [Theory]
    [InlineData("group-1", true, "DoMatchmakingCustom")]
    [InlineData(null, false, "DoMatchmaking")]
    public void The_request_carries_the_profile_in_its_keys_and_only_the_host_sends_the_grid(string? group, bool host, string service)
    {
        _model.PlayerModel!.MatchGroup = group;
        _model.PlayerModel.isHost = host;

        _model.StartMultiRace();

        var request = Assert.Single(_backend.Sent);
        Assert.Equal(("ServiceR", service), (request.EventKey, request.Attributes.GetString(ScriptRequest.ServiceIdKey)));
        var data = SentData();
        string[] keys = ["MatchShortCode", "CircuitId", "SkillScore", "Cars", "CarsLevel", "Drivers", "DriversLevel", "AeroSetups", "SuspensionSetups",
            "TireSetups", "Tires", "Random", "Upgrades", "UpgradesLevel", "UpgradesSlot", "QualificationTimes", "Positions", "Logo"];
        // The keys are compared as a sequence, so their order is checked along with their names.
        Assert.Equal(group is null ? keys : ["MatchGroup", .. keys], data.Keys);
        Assert.Equal("TEAM_RACER_MATCH_DUO_RACE", data.GetString("MatchShortCode"));
        Assert.Equal((22, 420L, 4), (data.GetInt("CircuitId"), data.GetLong("SkillScore"), data.GetInt("Logo")));
        // One upgrade card is spread over three parallel lists, so its id 2001, level 3 and slot 2
        // must stand at the same index in each.
        Assert.Equal([2001], data.GetIntList("Upgrades")!);
        Assert.Equal([3], data.GetIntList("UpgradesLevel")!);
        Assert.Equal([2], data.GetIntList("UpgradesSlot")!);
        // The host sends the player's slots 0 and 1 and then the rival's 2 and 3. The third team's
        // 4 and 5 are left out.
        Assert.Equal(host ? [0, 1, 2, 3] : [], data.GetIntList("Positions")!);
        Assert.Equal(host ? 4 : 0, data.GetNode("QualificationTimes")!.AsArray().Count);
        Assert.False(_model.IsReady);
    }

    [Fact]
    public void No_circuit_sends_nothing_and_logs_the_parameters_error()
    {
        var lines = new List<string>();
        // The log sink is static, so it is saved and put back in the finally block; otherwise
        // later tests would write into this list. The lock keeps the list whole if lines come from
        // several threads, and the check below accepts other lines besides the expected one.
        var previous = SimLog.Sink;
        _model.CircuitId = 0;
        try
        {
            SimLog.Sink = (_, line) => { lock (lines) lines.Add(line); };
            _model.StartMultiRace();
        }
        finally
        {
            SimLog.Sink = previous;
        }

        Assert.Empty(_backend.Sent);
        Assert.Contains("Parameters error : No circuit or no cars or no drivers or no cars setups or no tires selected", lines);
    }

    [Fact]
    public void A_found_nearby_match_moves_only_the_two_players_and_is_kept_for_the_connection()
    {
        _model.CarCount = 6;
        var found = 0;
        _model.OnMatchFound += (_, _) => found++;
        // Each entry is a player, a car index and the new slot. The last two must be ignored: the
        // third team is not one of the two players, and the player has no car with index 2.
        var positions = new[] { ("rival", 0, 1), ("rival", 1, 0), ("me", 0, 3), ("me", 1, 2), ("third", 0, 5), ("me", 2, 4) };
        var records = positions.Select(p => new BackendRecord().Set("PlayerId", p.Item1).Set("CarIndex", p.Item2).Set("Position", p.Item3));
        var message = new MatchMessage(new BackendRecord().Set("matchId", "m").Set("host", "127.0.0.1").Set("port", 5173).Set("accessToken", "t")
            .SetNode("scriptData", new System.Text.Json.Nodes.JsonObject { ["Positions"] = new System.Text.Json.Nodes.JsonArray(records.Select(r => (System.Text.Json.Nodes.JsonNode?)r.Node.DeepClone()).ToArray()) }));

        _model.OnGSMatchFound(message);

        Assert.Equal([3, 2], _model.Participants["me"].Positions);
        Assert.Equal([1, 0], _model.Participants["rival"].Positions);
        Assert.Equal([4, 5], _model.Participants["third"].Positions);
        Assert.Equal(1, found);
        Assert.Same(message, _model.KeptMatchMessage);
    }

    [Fact]
    public void The_rival_races_with_the_figures_its_device_sent_and_both_take_the_hosts_qualification_times()
    {
        // These cars and the single driver differ from those in the message, so the assertions can
        // tell replaced lists from kept or merged ones.
        _model.Participants["rival"].Cars = [new RacePlayerCar(1008, 1), new RacePlayerCar(1009, 1)];
        _model.Participants["rival"].Drivers = [new RacePlayerDriver(4001, 1, 0)];
        // The rival sends four qualifying times and the player none, which makes the rival the
        // host here. Its first two times belong to its own cars and the next two to the player's.
        var message = new MatchMessage(BackendRecord.Parse("""
            {"matchId": "m", "host": "127.0.0.1", "port": 5173, "accessToken": "t",
             "participants": [
               {"id": "rival", "displayName": "Harbour", "participantData": {"Cars": [1014, 1015], "CarsLevel": [3, 2], "Drivers": [4005, 4006], "DriversLevel": [2, 2],
                 "Tires": [2, 1], "AeroSetups": [1, 1], "SuspensionSetups": [0, 2], "TireSetups": [1, 0], "Upgrades": [2001], "UpgradesLevel": [2], "UpgradesSlot": [3],
                 "QualificationTimes": [79.5, 80.25, 81.0, 81.5], "Logo": 7, "SkillScore": 455}},
               {"id": "me", "displayName": "Rivet", "participantData": {"Cars": [1014], "QualificationTimes": []}}],
             "scriptData": {"Positions": [], "random": []}}
            """)!);
        _model.CarCount = 6;

        _model.OnGSMatchFound(message);

        var rival = _model.Participants["rival"];
        // Ids and levels are joined by index: car 1014 with level 3, car 1015 with level 2.
        Assert.Equal([new RacePlayerCar(1014, 3), new RacePlayerCar(1015, 2)], rival.Cars);
        Assert.Equal([4005, 4006], rival.Drivers.Select(d => d.DriverId));
        Assert.Equal([2, 1], rival.Tires.Select(t => t.TireId));
        Assert.Equal((7, 455, 2001), (rival.Logo, rival.SkillScore, rival.Upgrades.Single().UpgradeId));
        // The message has an empty list of positions, so both players keep the slots they had.
        Assert.Equal([2, 3], rival.Positions);
        Assert.Equal([79.5f, 80.25f], rival.QualificationTimes);
        Assert.Equal([81f, 81.5f], _model.Participants["me"].QualificationTimes);
        Assert.Equal([0, 1], _model.Participants["me"].Positions);
    }
}
