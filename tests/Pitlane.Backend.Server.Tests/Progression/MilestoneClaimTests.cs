/*
 * Checks the level and league milestone tracks as the server sends them, and the ClaimMilestone
 * request that pays them out. Player prepares an account with known money, experience and league
 * points, Track reads one of the two lists, and Claim builds a claim. A claim must be for a
 * milestone that is reached and not yet claimed; a refused one must leave the store's dump
 * unchanged.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Progression;

/// <summary>The two tracks' milestones as served, and their claims decided by the server: reached, once, paid as the content says.</summary>
public class MilestoneClaimTests : IDisposable
{
    private readonly Harness _h = new(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder)));

    public void Dispose() => _h.Dispose();

    private static ScriptRequest Claim(string id) => new ScriptRequest("ProgressionRewardsService").SetServiceId("ClaimMilestone").Set("milestoneId", id);

    /// <summary>
    /// Money goes in through an ordinary save, but experience and league points are seeded on the
    /// server, because a client's save cannot set them. Seeding needs the PlayerId, so it follows
    /// the sign-in. The device name holds both figures, so different figures give different
    /// players.
    /// </summary>
    private BackendClient Player(int xp, int leaguePoints)
    {
        var client = _h.SignedIn("device-" + xp + "-" + leaguePoints);
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(BackendRecord.Wrap(new JsonObject
        {
            ["name"] = "Claimer", ["tutorialProgression"] = "DONE",
            ["currencies"] = new JsonArray(new JsonObject { ["type"] = "SOFT", ["value"] = 1000 }, new JsonObject { ["type"] = "HARD", ["value"] = 20 }),
        }))).HasErrors);
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["xp"] = xp, ["leaguePoints"] = leaguePoints });
        return client;
    }

    /// <summary>
    /// The two services differ only in their name and in the member that holds the list; a reply
    /// without that list makes the test fail.
    /// </summary>
    private static List<BackendRecord> Track(BackendClient client, string service, string list) =>
        Script(client, new ScriptRequest("ProgressionRewardsService").SetServiceId(service).Set("level", 0)).ScriptData.GetRecordList(list)!.ToList();

    [Fact]
    public void The_tracks_carry_each_milestone_with_what_it_pays_or_unlocks_in_the_record_form_the_game_reads()
    {
        var client = Player(0, 0);
        var levels = Track(client, "GetLevelMilestones", "levelProgression");
        var league = Track(client, "GetLeagueMilestones", "leagueProgression");

        // Level 2 only unlocks a building and so is not consumable, while Level 7 below pays a
        // booster and is.
        var driver = levels.Single(m => m.GetString("id") == "Level 2");
        Assert.False(driver.GetBool("isConsumable"));
        Assert.Equal("DRIVER", driver.GetRecordList("buildings")!.Single().GetString("buildingName"));
        var daily = levels.Single(m => m.GetString("id") == "Level 4");
        Assert.True(daily.GetBool("dailyRaces"));
        Assert.Equal(800, daily.GetInt("pointsValue"));
        Assert.Equal("Silverstone", daily.GetRecordList("tracks")!.Single().GetString("trackName"));
        var paying = levels.Single(m => m.GetString("id") == "Level 7");
        Assert.True(paying.GetBool("isConsumable"));
        Assert.Equal("SILVER", paying.GetRecordList("boosters")!.Single().GetString("boosterName"));

        // A division comes directly before its own step, so the order in the list matters as well
        // as its contents.
        Assert.Equal(["Starter", "L4D4", "L4D4_step1", "L4D3", "L4D3_step1"], league.Take(5).Select(m => m.GetString("id")));
        var points = league.Select(m => m.GetInt("pointsValue")!.Value).ToList();
        // Comparing the list with its sorted copy shows that the points never fall along the
        // track; equal neighbours are allowed.
        Assert.Equal(points.Order(), points);
        Assert.Equal("BRONZE", league[1].GetRecordList("bundles")!.Single().GetString("BundleName"));
    }

    [Fact]
    public void A_claim_below_the_points_is_refused_and_changes_nothing()
    {
        // Level 3 needs 200 experience, so 199 is the closest miss.
        var client = Player(199, 0);
        var before = _h.Dump();

        var reply = Script(client, Claim("Level 3"));

        Assert.Contains("not reached", reply.ErrorsJson, StringComparison.Ordinal);
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void Points_equal_to_a_milestone_reach_it_and_a_second_claim_is_refused_so_it_pays_once()
    {
        // 4100 experience is far past the 200 of Level 3. The 75 league points lie between L4D4 at
        // 0 and L4D3 at 150, and must be enough for L4D4_step1.
        var client = Player(4100, 75);

        var unlock = Script(client, Claim("Level 3"));
        var paid = Script(client, Claim("L4D4_step1"));
        var again = Script(client, Claim("L4D4_step1"));

        Assert.False(unlock.HasErrors, unlock.ErrorsJson);
        Assert.Equal("MARKETING", unlock.ScriptData.GetRecordList("buildings")!.Single().GetString("buildingName"));
        Assert.Equal([1], unlock.ScriptData.GetIntList("carCategories"));
        Assert.Equal(1000, paid.ScriptData.GetInt("cash"));
        // The player was saved with 1000 SOFT, so a payment of 1000 makes 2000; a second payment
        // would have made 3000.
        Assert.Equal(2000, paid.ScriptData.GetRecordList("currencies")!.Single(c => c.GetString("type") == "SOFT").GetInt("value"));
        Assert.Contains("already claimed", again.ErrorsJson, StringComparison.Ordinal);
        var reached = paid.ScriptData.GetRecord("progression")!.GetStringList("reachedMilestones")!;
        // Counting, where Contains would do for presence, also catches an id that was added twice.
        Assert.Equal(1, reached.Count(m => m == "Level 3"));
        Assert.Equal(1, reached.Count(m => m == "L4D4_step1"));
    }

    [Fact]
    public void A_booster_milestone_is_drawn_by_the_server_with_its_currency()
    {
        var client = Player(4100, 0);

        var reply = Script(client, Claim("Level 7"));

        Assert.False(reply.HasErrors, reply.ErrorsJson);
        var booster = reply.ScriptData.GetRecordList("boosters")!.Single();
        Assert.Equal("SILVER", booster.GetString("name"));
        // The drawn cards are not fixed by the test, so it checks only that there are some.
        Assert.NotEmpty(booster.GetIntList("itemsId")!);
        // 1000 SOFT from the save plus 15000 paid with this milestone make 16000.
        Assert.Equal(16000, reply.ScriptData.GetRecordList("currencies")!.Single(c => c.GetString("type") == "SOFT").GetInt("value"));
        Assert.Contains("Level 7", reply.ScriptData.GetRecord("progression")!.GetStringList("reachedMilestones")!);
    }

    /// <summary>
    /// The extra-key case asks for Level 2, which this player has reached, so only the additional
    /// member can be the reason for refusing it.
    /// </summary>
    public static TheoryData<string, ScriptRequest> BadClaims => new()
    {
        { "an unknown id", Claim("Level 99") },
        { "a number for the id", new ScriptRequest("ProgressionRewardsService").SetServiceId("ClaimMilestone").Set("milestoneId", 3) },
        { "an extra key", Claim("Level 2").Set("free", true) },
        { "no id", new ScriptRequest("ProgressionRewardsService").SetServiceId("ClaimMilestone") },
    };

    [Theory]
    [MemberData(nameof(BadClaims))]
    public void A_bad_claim_is_refused_and_changes_nothing(string what, ScriptRequest request)
    {
        // Both figures are high enough that a refusal cannot be put down to missing points.
        var client = Player(9999, 9999);
        var before = _h.Dump();

        Assert.True(Script(client, request).HasErrors, what);
        Assert.Equal(before, _h.Dump());
    }
}
