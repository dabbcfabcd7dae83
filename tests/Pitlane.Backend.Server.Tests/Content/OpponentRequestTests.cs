/*
 * Checks whom the server puts on the grid against a player: stored players close in league points
 * first, bots for the remaining places, and scripted teams in the tutorial. Fake and Tuto build
 * the requests, and StoredPlayer saves a team that other players can then meet. AssertRaceable and
 * ClassOf judge the replies against the Cars and Drivers in _content, the same content the server
 * was registered with. OpponentData and OpponentInventory in a reply are parallel lists, so the
 * entry at one index in each describes the same team.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Content;

public class OpponentRequestTests : IDisposable
{
    private readonly GameContent _content = GameContent.Load(GameContent.DefaultFolder);
    private readonly Harness _h;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the stored players a test meets are the
    /// ones it created itself.
    /// </summary>
    public OpponentRequestTests() => _h = new Harness(server => ContentHandlers.Register(server, _content));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The defaults ask for an ordinary race: six opponents up to 50 league points either side of
    /// the player, with -1 as the category because no daily class applies.
    /// </summary>
    private static ScriptRequest Fake(string playerId, int amount = 6, int range = 50, bool isDaily = false, int dailyCategory = -1) =>
        new ScriptRequest("ServiceR").SetServiceId("GetFakeOpponent").SetData(new BackendRecord()
            .Set("playerId", playerId).Set("amount", amount).Set("range", range).Set("isDaily", isDaily).Set("dailyCategory", dailyCategory));

    private static ScriptRequest Tuto(string playerId, int step) =>
        new ScriptRequest("ServiceR").SetServiceId("GetTutoOpponents").SetData(new BackendRecord().Set("playerId", playerId).Set("tutoStep", step));

    /// <summary>A player with a stored team: a car and two drivers in use, a coach in a slot and a card in the stock.</summary>
    private BackendClient StoredPlayer(string device, int leaguePoints, int car = 1008)
    {
        var client = _h.SignedIn(device);
        _h.SeedProgression(client.PlayerId!, new System.Text.Json.Nodes.JsonObject { ["league"] = 4, ["level"] = 5, ["leaguePoints"] = leaguePoints });
        // The livery id is derived from the car: 1008 gives 1008 * 100 + 1 = 100801.
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(new BackendRecord()
            .Set("name", device).Set("league", 4).Set("level", 5).Set("leaguePoints", leaguePoints).Set("selectedFlag", "FR")
            .Set("usedLiveries", [car * 100 + 1]).Set("tutorialProgression", "DONE"))).HasErrors);
        // With the doubled dollar sign only {{car}} is filled in and single braces stay JSON. The
        // unused card 4020 and the AcquisitionDate are there so that a test can check neither
        // reaches an opponent.
        var inventory = BackendRecord.Parse($$"""
            {"data": [
              {"Id": {{car}}, "Count": 3, "Level": 2, "IsUsed": true, "Slot": 0, "AcquisitionDate": "3/1/2026 12:00:00 PM"},
              {"Id": 4005, "Count": 0, "Level": 2, "IsUsed": true, "Slot": 1},
              {"Id": 4006, "Count": 0, "Level": 1, "IsUsed": true, "Slot": 5},
              {"Id": 2001, "Count": 0, "Level": 1, "IsUsed": true, "Slot": 2},
              {"Id": 4020, "Count": 4, "Level": 1, "IsUsed": false, "Slot": 0}]}
            """)!;
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayerInventory").SetData(inventory)).HasErrors);
        return client;
    }

    private void AssertRaceable(IReadOnlyList<BackendRecord> opponents, IReadOnlyList<BackendRecord> inventories)
    {
        var cars = Json.Records((JsonArray)_content.GameData["Cars"]!).Select(c => Json.Int(c, "Id")).ToHashSet();
        var drivers = Json.Records((JsonArray)_content.GameData["Drivers"]!).Select(c => Json.Int(c, "Id")).ToHashSet();
        // Must come before the loop, since Zip stops at the shorter list and would silently skip
        // teams without a partner entry.
        Assert.Equal(opponents.Count, inventories.Count);
        foreach (var (opponent, inventory) in opponents.Zip(inventories))
        {
            foreach (var key in new[] { "league", "leaguePoints", "level" }) Assert.NotNull(opponent.GetInt(key));
            var cards = inventory.GetRecordList("inventory")!;
            // A team can race when a car and at least two drivers are marked as used; cards merely
            // owned do not count.
            Assert.Contains(cards, c => c.GetBool("IsUsed") == true && cars.Contains(c.GetInt("Id")));
            Assert.True(cards.Count(c => c.GetBool("IsUsed") == true && drivers.Contains(c.GetInt("Id"))) >= 2, opponent.ToJson());
        }
    }

    [Fact]
    public void Six_bot_teams_fill_the_grid_within_the_league_point_range_with_a_rival_among_them()
    {
        var client = _h.SignedIn("device-A");
        var data = Script(client, Fake(client.PlayerId!)).ScriptData;

        var opponents = data.GetRecordList("OpponentData")!;
        Assert.Equal(6, opponents.Count);
        Assert.Equal(6, opponents.Select(o => o.GetString("playerId")).Distinct().Count());
        // With no stored opponents the six places go to bots, whose points must lie within 50 of
        // the player's 130, so from 80 to 180.
        Assert.All(opponents, o => Assert.InRange(o.GetInt("leaguePoints")!.Value, 130 - 50, 130 + 50));
        Assert.Contains(data.GetString("RivalId"), opponents.Select(o => o.GetString("playerId")));
        AssertRaceable(opponents, data.GetRecordList("OpponentInventory")!);
    }

    [Fact]
    public void Stored_players_within_range_come_first_nearest_first_with_only_their_race_cards()
    {
        // Stored from farthest to nearest, so the expected order cannot come from the order of
        // creation. From 130 the distances are 270, 20 and 5, and with a range of 50 the first is
        // left out.
        StoredPlayer("far-away", 400);
        StoredPlayer("near", 150, car: 1009);
        StoredPlayer("nearest", 125);
        var client = _h.SignedIn("device-A");

        var data = Script(client, Fake(client.PlayerId!)).ScriptData;

        var opponents = data.GetRecordList("OpponentData")!;
        // Only the first two places belong to stored players; the other four are filled by bots.
        Assert.Equal(["nearest", "near"], opponents.Take(2).Select(o => o.GetString("name")));
        Assert.DoesNotContain(opponents, o => o.GetString("name") == "far-away");
        Assert.Equal(opponents[0].GetString("playerId"), data.GetString("RivalId"));
        var nearCards = data.GetRecordList("OpponentInventory")![1].GetRecordList("inventory")!;
        // Index 1 is "near", the second closest. Its used cards come in their saved order, and
        // 4020 is missing because it is not in use.
        Assert.Equal([1009, 4005, 4006, 2001], nearCards.Select(c => c.GetInt("Id")!.Value));
        Assert.All(nearCards, c => Assert.False(c.ContainsKey("AcquisitionDate")));
        Assert.False(opponents[0].ContainsKey("tutorialProgression"));
        AssertRaceable(opponents, data.GetRecordList("OpponentInventory")!);
    }

    // Each bot drew its two drivers from the league's drivers alone, so a grid of bots read the
    // player's own drivers' names beside theirs and one name three or four times in the standings.
    [Fact]
    public void No_bot_seats_a_driver_the_player_or_another_team_on_the_grid_already_seats()
    {
        // This stored team takes the first place and seats 4005 and 4006, the same drivers as the
        // player. The rule under test binds the bots, not stored teams.
        StoredPlayer("nearest", 125);
        var client = StoredPlayer("device-A", 130);

        var data = Script(client, Fake(client.PlayerId!)).ScriptData;

        var drivers = Json.Records((JsonArray)_content.GameData["Drivers"]!).Select(c => Json.Int(c, "Id")).ToHashSet();
        // Skip(1) leaves out the stored team, whose drivers do repeat the player's. Five bots with
        // two drivers each remain, which gives the 10 expected below.
        var seated = data.GetRecordList("OpponentInventory")!.Skip(1)
            .SelectMany(i => i.GetRecordList("inventory")!.Where(c => c.GetBool("IsUsed") == true && drivers.Contains(c.GetInt("Id"))).Select(c => c.GetInt("Id")!.Value).Take(2))
            .ToList();
        Assert.Equal(10, seated.Count);
        Assert.Equal(seated.Count, seated.Distinct().Count());
        Assert.DoesNotContain(4005, seated);
        Assert.DoesNotContain(4006, seated);
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData(1020, 3)]
    [InlineData(1003, 0)]
    public void Bots_drive_cars_of_the_players_own_class(int? playerCar, int expectedClass)
    {
        // A null car means a player with no saved team, for whom class 2 is expected. No one else
        // is stored, so the whole grid consists of bots.
        var client = playerCar is int car ? StoredPlayer("device-A", 130, car) : _h.SignedIn("device-A");

        var data = Script(client, Fake(client.PlayerId!)).ScriptData;

        Assert.All(data.GetRecordList("OpponentInventory")!, inventory => Assert.Equal(expectedClass, ClassOf(inventory)));
    }

    /// <summary>
    /// Looks up the GT value of the first card in the inventory that is a car. It does not look at
    /// IsUsed, and First throws if the inventory holds no car.
    /// </summary>
    private int? ClassOf(BackendRecord inventory)
    {
        var classOf = Json.Records((JsonArray)_content.GameData["Cars"]!).ToDictionary(c => Json.Int(c, "Id")!.Value, c => Json.Int(c, "GT"));
        return classOf[inventory.GetRecordList("inventory")!.First(c => classOf.ContainsKey(c.GetInt("Id")!.Value)).GetInt("Id")!.Value];
    }

    [Fact]
    public void A_daily_race_is_run_against_bots_in_cars_of_the_daily_class()
    {
        // Exactly on the player's points, this team would come first in an ordinary race, so its
        // absence shows that daily races pass over stored players.
        StoredPlayer("near", 130);
        var client = _h.SignedIn("device-A");

        var data = Script(client, Fake(client.PlayerId!, isDaily: true, dailyCategory: 3)).ScriptData;

        Assert.DoesNotContain(data.GetRecordList("OpponentData")!, o => o.GetString("name") == "near");
        // The class comes from the request: this player has no saved car, and an ordinary race
        // would give class 2.
        Assert.All(data.GetRecordList("OpponentInventory")!, inventory => Assert.Equal(3, ClassOf(inventory)));
    }

    [Fact]
    public void Without_a_car_of_the_class_bots_fall_back_to_the_first_raceable_car()
    {
        // Changes the car data, so it needs its own content and a server registered with it. With
        // each car moved to class 1, the requested class 0 has no car at all.
        var content = GameContent.Load(GameContent.DefaultFolder);
        foreach (var car in Json.Records((JsonArray)content.GameData["Cars"]!)) car["GT"] = 1;
        using var h = new Harness(server => ContentHandlers.Register(server, content));
        var client = h.SignedIn("device-A");

        var data = Script(client, Fake(client.PlayerId!, isDaily: true, dailyCategory: 0));

        Assert.False(data.HasErrors, data.ErrorsJson);
        var first = Json.Int(Json.Records((JsonArray)content.GameData["Cars"]!).First(), "Id");
        // The fallback follows the order of the content's car list. Reading card 0 also relies on
        // a bot's car being listed before its other cards.
        Assert.All(data.ScriptData.GetRecordList("OpponentInventory")!, i => Assert.Equal(first, i.GetRecordList("inventory")![0].GetInt("Id")));
    }

    [Fact]
    public void Opponents_for_another_player_id_are_refused()
    {
        var client = _h.SignedIn("device-A");
        Assert.True(Script(client, Fake("somebody-else")).HasErrors);
        Assert.True(Script(client, Tuto("somebody-else", 0)).HasErrors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_tutorial_step_has_its_scripted_grid_of_six_teams(int step)
    {
        var client = _h.SignedIn("device-A");
        var data = Script(client, Tuto(client.PlayerId!, step)).ScriptData;

        var opponents = data.GetRecordList("OpponentData")!;
        Assert.Equal(6, opponents.Count);
        // The step number is part of the id, so a grid scripted for another step would fail here.
        Assert.All(opponents, o => Assert.StartsWith($"tuto{step}-", o.GetString("playerId"), StringComparison.Ordinal));
        Assert.Equal(opponents[0].GetString("playerId"), data.GetString("RivalId"));
        AssertRaceable(opponents, data.GetRecordList("OpponentInventory")!);
        // The same grid every time; only the key of the race it opens is new.
        var again = Script(client, Tuto(client.PlayerId!, step)).ScriptData;
        Assert.NotEqual(data.GetString("RaceKey"), again.GetString("RaceKey"));
        // Each key is cut from its own JSON before the two texts are compared, so a difference
        // anywhere else, even in order, fails the test.
        Assert.Equal(data.ToJson().Replace(data.GetString("RaceKey")!, "", StringComparison.Ordinal), again.ToJson().Replace(again.GetString("RaceKey")!, "", StringComparison.Ordinal));
    }
}
