/*
 * Sends content requests through a signed-in client to an in-process server and checks what is
 * served and stored. The constructor writes a small circuits file and registers the handlers with
 * content loaded from it, and tests that need other circuits make a second Harness. Request builds
 * the messages, Accepted is used where success is expected and Script where the reply may be an
 * error. Time moves only when a test advances the harness clock, which is how the daily changes
 * are checked. Some tests also seed or read the server's store directly, beside the requests.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Content;

/// <summary>The content requests through a real client and the in-process server, pumped.</summary>
public class ContentRequestTests : IDisposable
{
    /// <summary>
    /// The ids are deliberately out of numeric order, so a test can tell file order from sorted
    /// order. The activities test also uses these three as the full set of known circuits.
    /// </summary>
    internal const string CircuitsJson = """
        [{"Id": 22, "Name": "First", "LapNb": 4, "WeatherConfiguration": [0]},
         {"Id": 17, "Name": "Second", "LapNb": 4, "WeatherConfiguration": [0, 1]},
         {"Id": 8, "Name": "Third", "LapNb": 8, "WeatherConfiguration": [2, 3]}]
        """;

    /// <summary>
    /// A random name per instance, because xUnit makes one instance per test and each writes and
    /// deletes its own file.
    /// </summary>
    private readonly string _circuits = Path.Combine(Path.GetTempPath(), "pitlane-circuits-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Harness _h;

    public ContentRequestTests()
    {
        // Must be written before the harness is made, since the content is loaded from this path.
        File.WriteAllText(_circuits, CircuitsJson);
        _h = new Harness(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder, _circuits)));
    }

    public void Dispose()
    {
        _h.Dispose();
        File.Delete(_circuits);
    }

    /// <summary>
    /// Builds a script request and leaves out whatever is null: CheckNewDay goes without a service
    /// id, and the load requests go without data. An empty BackendRecord is not null, so it is
    /// still sent as data.
    /// </summary>
    private static ScriptRequest Request(string eventKey, string? serviceId, BackendRecord? data = null)
    {
        var request = new ScriptRequest(eventKey);
        if (serviceId is not null) request.SetServiceId(serviceId);
        if (data is not null) request.SetData(data);
        return request;
    }

    [Fact]
    public void Game_data_holds_the_race_configuration_and_every_table()
    {
        var client = _h.SignedIn("device-A");
        var data = Accepted(client, Request("ServiceR", "GetGameData", new BackendRecord())).ScriptData.GetRecord("Data")!;

        Assert.True(data.GetRecord("Configs")!.GetRecord("Race")!.GetInt("CarBufferSize") >= 1);
        Assert.NotNull(data.GetRecord("Configs")!.GetRecord("PushToPass"));
        // Looks up each table by the name the content class lists, so a table added to that list
        // is covered here without a change to the test.
        foreach (var table in GameContent.GameDataTables) Assert.NotEmpty(data.GetRecordList(table)!);
    }

    /// <summary>
    /// Makes the backend with nothing but a folder, passing no content, to check what a plain start
    /// serves. A non-empty Cars table shows that content was found.
    /// </summary>
    [Fact]
    public void The_in_process_backend_serves_the_content_next_to_the_program_by_default()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pitlane-inprocess-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The usings are nested so that the client is disposed before the backend it talks to.
            // Both are gone before the pool is released and the folder deleted.
            using (var backend = new Pitlane.Backend.Server.Hosting.InProcessBackend(folder))
            using (var client = new BackendClient(backend, new BackendClientOptions { DeviceId = "device-default" }))
            {
                client.Reconnect();
                client.Pump();
                Assert.False(Call<AuthenticationReply>(client, client.AuthenticateDevice).HasErrors);
                var reply = Script(client, Request("ServiceR", "GetGameData", new BackendRecord()));
                Assert.False(reply.HasErrors, reply.ErrorsJson);
                Assert.NotEmpty(reply.ScriptData.GetRecord("Data")!.GetRecordList("Cars")!);
            }
            Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(folder, Pitlane.Backend.Server.Hosting.InProcessBackend.DatabaseFileName));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Circuits_come_from_the_circuits_file_and_are_refused_without_one()
    {
        var client = _h.SignedIn("device-A");
        var circuits = Accepted(client, Request("ServiceR", "GetCircuitsData", new BackendRecord())).ScriptData.GetRecord("Data")!.GetRecordList("Circuits")!;
        // Compares as a sequence, so the circuits must arrive in file order: 22, 17, 8.
        Assert.Equal([22, 17, 8], circuits.Select(c => c.GetInt("Id")!.Value));

        // A second server whose content has no circuits. The request must then give an error
        // reply, not an empty list.
        using var bare = new Harness(server => ContentHandlers.Register(server, WithoutCircuits()));
        var reply = Script(bare.SignedIn("device-B"), Request("ServiceR", "GetCircuitsData", new BackendRecord()));
        Assert.True(reply.HasErrors);
    }

    [Fact]
    public void Circuits_too_large_for_one_message_are_refused_instead_of_dropping_the_link()
    {
        var circuits = new JsonArray();
        // Forty circuits with 30,000 characters of padding each make at least 1,200,000
        // characters, to go past what one message may hold.
        for (var i = 0; i < 40; i++) circuits.Add(new JsonObject { ["Id"] = i, ["WeatherConfiguration"] = new JsonArray(0), ["Padding"] = new string('x', 30_000) });
        File.WriteAllText(_circuits, circuits.ToJsonString());
        // The file was overwritten after the shared harness had been set up, so a new harness is
        // needed to load the large circuits.
        using var big = new Harness(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder, _circuits)));
        var client = big.SignedIn("device-B");

        var reply = Script(client, Request("ServiceR", "GetCircuitsData", new BackendRecord()));

        Assert.True(reply.HasErrors);
        Assert.Contains("do not fit", reply.ErrorsJson, StringComparison.Ordinal);
        // An ordinary request on the same client still succeeds, which shows that only the one
        // reply was refused and the link stayed up.
        Assert.False(Script(client, Request("DBService", "Main")).HasErrors);
    }

    /// <summary>
    /// Loads content with a path where no circuits file is expected and asserts that Circuits is
    /// null, so the refusal test does not pass or fail because of a stray file.
    /// </summary>
    private static GameContent WithoutCircuits()
    {
        var c = GameContent.Load(GameContent.DefaultFolder, Path.Combine(Path.GetTempPath(), "no-such-circuits.json"));
        Assert.Null(c.Circuits);
        return c;
    }

    [Fact]
    public void The_catalogue_and_all_five_level_tables_are_served()
    {
        var client = _h.SignedIn("device-A");
        var cards = Accepted(client, Request("DBService", "Main")).ScriptData.GetRecordList("data")!;
        var tables = Accepted(client, Request("DBService", "CardSimulator")).ScriptData.GetRecord("data")!;

        Assert.Contains(cards, c => c.GetInt("Id") == 1014);
        // Each rarity the validator knows must have its own table with a cardCount list, so a new
        // rarity without a table fails here.
        foreach (var rarity in ContentValidator.Rarities) Assert.NotNull(tables.GetRecord(rarity)!.GetIntList("cardCount"));
    }

    /// <summary>
    /// Checks the first load of a device that has saved nothing: the listed keys are present, the
    /// player starts at level 1 with 0 experience, and the record carries the id given at sign-in.
    /// The key name is passed to the assertion so that a missing one is named in the failure.
    /// </summary>
    [Fact]
    public void A_new_device_loads_every_member_the_game_requires_and_a_starting_team()
    {
        var client = _h.SignedIn("new-device");
        var all = Accepted(client, Request("LoadService", "LoadAll")).ScriptData;

        foreach (var key in new[] { "RequiredVersion", "FastTrackingCostPerHour", "DivisionsPerLeague", "StatConstants", "playerPref",
                                    "WinnerPoints", "LoserPoints", "RacePointsSprint", "RacePointsEndurance", "BlueprintsForCar",
                                    "PricePerBlueprint", "LevelUpStatFactor", "AdStreakRewards", "calendarWeek" })
        {
            Assert.True(all.ContainsKey(key), key);
        }
        var pref = all.GetRecord("playerPref")!;
        Assert.Equal(1, pref.GetInt("level"));
        Assert.Equal(0, pref.GetInt("xp"));
        Assert.Equal(client.PlayerId, pref.GetString("playerId"));
        Assert.Null(pref.GetString("tutorialProgression"));
        // Checks order as well as content: SOFT comes first, which lets another test read the
        // first currency by position.
        Assert.Equal(["SOFT", "HARD"], pref.GetRecordList("currencies")!.Select(c => c.GetString("type")));
        Assert.Equal(4, all.GetRecord("BlueprintsForCar")!.Keys.Count());
        Assert.Equal(7, all.GetRecord("calendarWeek")!.GetRecordList("Days")!.Count);
    }

    [Fact]
    public void A_saved_player_keeps_its_own_values_and_its_calendar_reward_renews_on_a_new_day()
    {
        var client = _h.SignedIn("device-A");
        var save = PlayerRecordTests.SaveRecord("Kept").Set("hasCollectedCalendarReward", true);
        // Level and experience are seeded straight into the store, beside the save. The level 3
        // read back below is the seeded one.
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["xp"] = 250, ["level"] = 3 });
        Accepted(client, Request("SaveService", "SavePlayer", save));

        var first = Accepted(client, Request("LoadService", "LoadAll")).ScriptData.GetRecord("playerPref")!;
        Assert.Equal(3, first.GetInt("level"));
        Assert.Equal(1500, first.GetRecordList("currencies")![0].GetInt("value"));
        Assert.True(first.GetBool("hasCollectedCalendarReward"));

        // One hour later is still the same content day, so the collected flag must survive.
        _h.Clock.Advance(TimeSpan.FromHours(1));
        Assert.True(Accepted(client, Request("LoadService", "LoadAll")).ScriptData.GetRecord("playerPref")!.GetBool("hasCollectedCalendarReward"));

        // Now 25 hours after the save, past the daily change, so the flag is cleared.
        _h.Clock.Advance(TimeSpan.FromDays(1));
        var nextDay = Accepted(client, Request("LoadService", "LoadAll")).ScriptData;
        Assert.False(nextDay.GetRecord("playerPref")!.GetBool("hasCollectedCalendarReward"));
        // The day after the one collected is the player's next day to collect.
        Assert.Equal(1, nextDay.GetRecord("calendarWeek")!.GetInt("CurrentDay"));
    }

    [Fact]
    public void Rewards_are_an_empty_list_and_race_results_come_from_the_real_time_race_ends()
    {
        var client = _h.SignedIn("device-A");
        Assert.Empty(Accepted(client, Request("LoadService", "LoadRewards")).ScriptData.GetRecordList("rewardList")!);
        Assert.Empty(Accepted(client, Request("LoadService", "LoadRaceResults")).ScriptData.GetRecordList("raceResults")!);

        // Two race ends of the same player on circuit 22 become one result with two cars.
        // Positions are recorded from 0 and served from 1, so 2 becomes 3 and 5 becomes 6. The
        // third record names another participant and must not add a result, which the Single
        // assertion below checks.
        RaceResultStore.Record(_h.Server, client.PlayerId!, RaceEnd(client.PlayerId!, 22, 1014, points: 20, time: 501.5f, position: 2));
        RaceResultStore.Record(_h.Server, client.PlayerId!, RaceEnd(client.PlayerId!, 22, 1013, points: 14, time: 505f, position: 5));
        RaceResultStore.Record(_h.Server, client.PlayerId!, RaceEnd("someone-else", 17, 1014, points: 25, time: 400f, position: 0));

        var results = Accepted(client, Request("LoadService", "LoadRaceResults")).ScriptData.GetRecordList("raceResults")!;
        var result = Assert.Single(results);
        Assert.Equal(22, result.GetInt("IDCircuit"));
        Assert.Equal((1014, 3, 20), (result.GetInt("IDCar1"), result.GetInt("Pos1"), result.GetInt("Points1")));
        Assert.Equal((1013, 6, 14), (result.GetInt("IDCar2"), result.GetInt("Pos2"), result.GetInt("Points2")));
        Assert.Equal(501.5f, result.GetFloat("TimeRaced1"));

        // A further race end on circuit 22 replaces the finished pair instead of adding to it:
        // position 0 is served as 1, and the second car reads 0 until another race end arrives.
        RaceResultStore.Record(_h.Server, client.PlayerId!, RaceEnd(client.PlayerId!, 22, 1014, points: 25, time: 490f, position: 0));
        var again = Assert.Single(Accepted(client, Request("LoadService", "LoadRaceResults")).ScriptData.GetRecordList("raceResults")!);
        Assert.Equal((1, 0), (again.GetInt("Pos1"), again.GetInt("IDCar2")));
    }

    /// <summary>
    /// Builds the numbered fields of a race end: 1 participant, 2 circuit, 3 car, 4 points, 5 time
    /// and 6 position counted from 0. Fields 7 and 8 hold the same values in each case.
    /// </summary>
    private static RealtimeData RaceEnd(string participant, int circuit, int car, int points, float time, int position) => new RealtimeData()
        .SetString(1, participant).SetInt(2, circuit).SetInt(3, car).SetInt(4, points).SetFloat(5, time).SetInt(6, position).SetInt(7, 2).SetInt(8, 4);

    [Fact]
    public void The_activities_change_once_a_day_and_name_only_known_circuits()
    {
        var client = _h.SignedIn("device-A");
        var first = Accepted(client, Request("CheckNewDay", null)).ScriptData.GetRecord("activities")!;
        // Two hours stay within the same content day, so both replies must carry the same date.
        // The further day below must move it by exactly 86,400,000 milliseconds.
        _h.Clock.Advance(TimeSpan.FromHours(2));
        var later = Accepted(client, Request("CheckNewDay", null)).ScriptData.GetRecord("activities")!;
        _h.Clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = Accepted(client, Request("CheckNewDay", null)).ScriptData.GetRecord("activities")!;

        Assert.Equal(first.GetDouble("Date"), later.GetDouble("Date"));
        Assert.Equal(first.GetDouble("Date") + TimeSpan.FromDays(1).TotalMilliseconds, tomorrow.GetDouble("Date"));
        Assert.Equal(new DateTime(2026, 3, 1, 5, 0, 0, DateTimeKind.Utc), first.GetDate("Date"));
        // The allowed ids are those of CircuitsJson, so a draw from outside the loaded circuits
        // file fails.
        Assert.All(first.GetIntList("dailyRaces")!, id => Assert.Contains(id, new[] { 22, 17, 8 }));
        Assert.Equal(1, first.GetRecordList("dailyChallenges")![4].GetInt("featured"));
    }

    /// <summary>
    /// The first row covers rounding: 42.4 gives 42 and 77.5 gives 78. The second covers the
    /// limits: -3 is raised to 0, 140 is lowered to 100, and 100 itself stays.
    /// </summary>
    [Theory]
    [InlineData(42.4, 77.5, 12.0, 42, 78, 12)]
    [InlineData(-3.0, 140.0, 100.0, 0, 100, 100)]
    public void The_player_rating_is_stored_rounded_and_held_within_0_to_100(double tire, double overtaking, double pace, int storedTire, int storedOvertaking, int storedPace)
    {
        var client = _h.SignedIn("device-A");
        Accepted(client, Request("ServiceR", "ComputePlayerPerf", new BackendRecord().Set("tireStrat", tire).Set("overtaking", overtaking).Set("driverPace", pace)));

        // Reads the stored record directly from the database, so the test checks what was kept and
        // not just that the request was accepted.
        var stored = _h.Server.Database.InTransaction((c, t) => Storage.PlayerRecords.Read(c, t, client.PlayerId!, ContentHandlers.PlayerPerfKind));
        // Compared as JSON text, so the order of the three members counts and the values must be
        // written as whole numbers.
        Assert.Equal(JsonNode.Parse($$"""{"tireStrat":{{storedTire}},"overtaking":{{storedOvertaking}},"driverPace":{{storedPace}}}""")!.ToJsonString(), stored!.ToJsonString());
    }

    /// <summary>
    /// Sends one of the three scores. The request must be refused as a whole, with no partial
    /// record left behind, so the read gives null.
    /// </summary>
    [Fact]
    public void A_rating_without_its_scores_is_refused_and_stores_nothing()
    {
        var client = _h.SignedIn("device-A");
        var reply = Script(client, Request("ServiceR", "ComputePlayerPerf", new BackendRecord().Set("tireStrat", 10.0)));
        Assert.True(reply.HasErrors);
        Assert.Null(_h.Server.Database.InTransaction((c, t) => Storage.PlayerRecords.Read(c, t, client.PlayerId!, ContentHandlers.PlayerPerfKind)));
    }
}
