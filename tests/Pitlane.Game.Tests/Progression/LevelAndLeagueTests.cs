/*
 * Checks how player level, league and division follow from milestone tables and the server's
 * totals. Each test puts a user in a BackendWorld, feeds hand-built JSON to the LevelUpService or
 * LeagueUpService singleton, applies a total, then reads the result off the service or the user.
 * Those singletons are shared state, so the class sits in an xUnit collection, whose tests run one
 * after another.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Progression;

/// <summary>Levels and divisions read off the backend's tables, and the server's figures applied old to new.</summary>
[Collection(BackendCollection.Name)]
public sealed class LevelAndLeagueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each inline row starts with
    /// its own world.
    /// </summary>
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Ids follow argument order, not points: in (0, 250, 100) "Level 2" carries 250 and "Level 3"
    /// carries 100.
    /// </summary>
    private static JsonObject LevelMilestones(params int[] points) =>
        new() { ["levelProgression"] = new JsonArray(points.Select((p, i) => (JsonNode?)new JsonObject { ["id"] = $"Level {i + 1}", ["pointsValue"] = p }).ToArray()) };

    /// <summary>
    /// The level is the count of thresholds at or below the experience: 499 passes 0, 100 and 250,
    /// so level 3. Beyond the last threshold it stays at 5.
    /// </summary>
    [Theory]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(499, 3)]
    [InlineData(500, 4)]
    [InlineData(1000, 5)]
    [InlineData(5000, 5)]
    public void The_level_is_read_off_the_table_when_it_arrives(int xp, int level)
    {
        _world.WithUser().xp = xp;
        // Sent out of order: the table is the points sorted.
        LevelUpService.Instance.ReadLevelMilestones(LevelMilestones(0, 250, 100, 1000, 500));

        Assert.Equal(level, LevelUpService.Instance.PlayerLevel);
    }

    [Theory]
    [InlineData(300, 3, 500, true)]
    [InlineData(500, 4, 1000, true)]
    [InlineData(100, 2, 250, false)]
    public void The_first_gain_after_start_is_recognised_as_a_level_up_since_the_threshold_comes_with_the_table(int gain, int level, int needed, bool levelUp)
    {
        // Set before the table is read, so 100 experience, level 2, is the starting point the gain
        // is measured from.
        _world.WithUser().xp = 100;
        LevelUpService.Instance.ReadLevelMilestones(LevelMilestones(0, 100, 250, 500, 1000));
        var ups = new List<int>();
        LevelUpService.Instance.LeveledUp += ups.Add;

        LevelUpService.Instance.ApplyServerXP(100 + gain, playAnim: true);

        Assert.Equal((level, needed), (LevelUpService.Instance.PlayerLevel, LevelUpService.Instance.xpNeeded));
        // One gain raises one event carrying the final level: 100 + 500 = 600 goes from level 2 to
        // 4 and reports only 4.
        Assert.Equal(levelUp ? [level] : [], ups);
        // LastXPvalue keeps the total from before the gain, not the new one.
        Assert.Equal(100, LevelUpService.Instance.LastXPvalue);
    }

    private static JsonObject LeagueMilestones()
    {
        var list = new JsonArray { new JsonObject { ["id"] = "Starter", ["pointsValue"] = 0 } };
        // Divisions count down as points rise, so L4D1 is followed by L3D5. The strays are a step
        // inside a division, a league 9, a division 8 in a league of four, and an id of another
        // shape.
        foreach (var (id, points) in new[] { ("L4D4", 100), ("L4D3", 200), ("L4D2", 300), ("L4D1", 400), ("L4D1_step1", 420), ("L3D5", 500), ("L3D4", 600), ("L3D3", 700), ("L3D2", 800), ("L3D1", 900), ("L9D1", 5), ("L4D8", 7), ("X", 9) })
        {
            list.Add(new JsonObject { ["id"] = id, ["pointsValue"] = points });
        }

        return new JsonObject { ["leagueProgression"] = list };
    }

    // The top bar's gauges read the running game's tables: a game started after one that had its
    // tables must draw nothing from them (the card view's experience text read "30" instead of
    // "30 XP" only when an earlier test had loaded a level table).
    [Fact]
    public void A_game_started_after_another_shows_none_of_the_earlier_games_tables_on_the_top_bar()
    {
        _world.WithUser();
        LevelUpService.Instance.ReadLevelMilestones(LevelMilestones(0, 100, 250));
        LeagueUpService.Instance.ReadLeagueMilestones(LeagueMilestones());
        Assert.NotEmpty(Hq.Shell.TopPanelController.LevelThresholds);
        Assert.NotEmpty(Hq.Shell.TopPanelController.LeagueThresholds);

        // xUnit disposes the same world again after the test, so its Dispose must bear a second
        // call.
        _world.Dispose();
        using var next = new BackendWorld();
        Assert.Equal((0, 0), (Hq.Shell.TopPanelController.LevelThresholds.Count, Hq.Shell.TopPanelController.LeagueThresholds.Count));
    }

    [Theory]
    [InlineData(0, LeagueType.DEFAULT, 0)]
    [InlineData(100, LeagueType.LEAGUE_4, 4)]
    [InlineData(450, LeagueType.LEAGUE_4, 1)]
    [InlineData(500, LeagueType.LEAGUE_3, 5)]
    [InlineData(899, LeagueType.LEAGUE_3, 2)]
    // Leagues without milestones keep cut-offs of 0, which any points beyond the last filled league reach.
    [InlineData(900, LeagueType.LEAGUE_1, 1)]
    public void League_points_fall_in_the_division_of_the_last_cut_off_reached_and_stray_milestones_change_nothing(int points, LeagueType league, int division)
    {
        _world.WithUser();
        // Gives league 4 four divisions and league 3 five. With 450 points the last division
        // reached is L4D1 at 400; the step at 420 does not count.
        LeagueUpService.Instance.divisionsPerLeague = [0, 4, 5, 6, 7];
        LeagueUpService.Instance.ReadLeagueMilestones(LeagueMilestones());
        LeagueUpService.Instance.ApplyServerPoints(points, playAnim: false);

        Assert.Equal((league, division), (LeagueUpService.Instance.PlayerLeague, LeagueUpService.Instance.Division));
        Assert.Equal(league, UserService.Instance.User!.leagueType);
    }

    [Fact]
    public void A_reply_carrying_the_servers_progression_sets_every_figure_it_holds()
    {
        var user = _world.WithUser();
        user.xp = 10;
        LevelUpService.Instance.ReadLevelMilestones(LevelMilestones(0, 100, 250));
        var reply = new JsonObject
        {
            ["progression"] = new JsonObject
            {
                ["xp"] = 260, ["leaguePoints"] = 160, ["totalRacePoints"] = 121, ["questPoints"] = 7,
                ["questPointsRewardProgress"] = 2, ["reachedMilestones"] = new JsonArray("Level 2", "RateUsReward"),
            },
        };

        ProgressionRequests.Apply(reply, playAnim: true);

        // The reply holds no level: 3 comes from 260 passing the table's 0, 100 and 250.
        Assert.Equal((260, 3, 160, 121, 7, 2), (user.xp, user.level, user.leaguePoints, user.totalRacePoints, user.questPoints, user.questPointsRewardProgress));
        Assert.Equal(["Level 2", "RateUsReward"], user.reachedMilestones);
    }
}
