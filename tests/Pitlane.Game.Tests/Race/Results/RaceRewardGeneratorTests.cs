/*
 * Checks how an end-of-race reward is added up from a league's reward map, first through
 * RaceRewardGenerator and then by calling BundleService directly. Each test opens its own
 * BackendWorld, gives the user drivers, and puts small maps into the shared BundleService.Instance
 * before asking for a reward. Because that instance is shared, the class belongs to the backend
 * collection, whose tests do not run beside each other.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Race.Results;

/// <summary>The developer's end-of-race reward, made on the device from the league reward map.</summary>
[Collection(BackendCollection.Name)]
public sealed class RaceRewardGeneratorTests
{
    private static Item Driver(int id, int slot) => new(InventoryItem.DRIVER, id, []) { name = "Driver " + id, isUsed = true, subcategory = Subcategory.DRIVER, slot = slot };

    /// <summary>
    /// Only places 1 and 5 have a pool, so a test can ask for an unmapped place such as 9.
    /// </summary>
    private static LeagueRewardMap Map(LeagueType league) => new()
    {
        LeagueType = league,
        RewardMapping = new()
        {
            [1] = new EndOfRaceBundles { Cash = 1000, XP = 10, Points = 25, Bundles = [new BundleCount("GOLD", 3)] },
            [5] = new EndOfRaceBundles { Cash = 500, XP = 5, Points = 12 },
        },
    };

    [Fact]
    public void Places_1_and_5_sum_both_drivers_pools_of_the_players_league_without_drawing_the_boosters()
    {
        using var w = new BackendWorld();
        w.WithUser().leagueType = LeagueType.LEAGUE_3;
        w.Users.Inventory = [Driver(501, 1), Driver(502, 5)];
        BundleService.Instance.leagueRewardMap = [Map(LeagueType.LEAGUE_4), Map(LeagueType.LEAGUE_3)];
        // The other league's first place pays 1, so reading the wrong map would total 501 instead
        // of 1000 + 500 = 1500.
        BundleService.Instance.leagueRewardMap[0].RewardMapping[1].Cash = 1;

        var reward = new RaceRewardGenerator().GenerateRewards(1, 5)!;

        Assert.Equal((1500, 15, 37, 30f), (reward.TotalCash, reward.TotalXP, reward.TotalPoints, reward.TotalTime));
        Assert.Equal([(501, 1), (502, 5)], reward.EndPositions.Select(p => (p.Driver!.Id, p.Position)));
        Assert.Empty(reward.Items);
        // A second place of 0 means no second driver: one end position and the first pool alone.
        var single = new RaceRewardGenerator().GenerateRewards(1, 0)!;
        Assert.Equal((1, 1000), (single.EndPositions.Count, single.TotalCash));

        var lines = new SceneObject("Options").AddComponent<OptionsMenu>().TestEndOfRaceRewards();
        Assert.Equal(["<color=blue>STARTING THE REWARDS FOR LEAGUE 1</color>", "<color=green> CASH : 1500</color>", "<color=blue>END OF REWARDS</color>"], lines);
    }

    [Fact]
    public void A_second_place_needs_a_second_driver_and_a_race_reward_takes_the_first_two_places_only()
    {
        using var w = new BackendWorld();
        w.WithUser();
        w.Users.Inventory = [Driver(501, 1)];
        BundleService.Instance.leagueRewardMap = [Map(LeagueType.LEAGUE_4)];

        Assert.Null(new RaceRewardGenerator().GenerateRewards(1, 5));
        // The third position is ignored: counting it would give 2500 cash and a time of 60 instead
        // of 1500 and 10 + 20 = 30.
        var three = BundleService.Instance.GetEndRaceRewards([new RacePosition(null, 1, 25, 10f), new RacePosition(null, 5, 12, 20f), new RacePosition(null, 1, 25, 30f)], LeagueType.LEAGUE_4);
        Assert.Equal((2, 1500, 30f), (three.EndPositions.Count, three.TotalCash, three.TotalTime));
        Assert.Equal(0, BundleService.Instance.GetEndPositionRewards(new RacePosition(null, 9, 0, 0f), LeagueType.LEAGUE_4).CashReward);
        Assert.Throws<ArgumentException>(() => BundleService.Instance.GetEndRaceRewards([], LeagueType.LEAGUE_4));
    }
}
