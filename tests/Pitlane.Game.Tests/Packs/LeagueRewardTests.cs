/*
 * Checks the list of league reward maps held by BundleService: how backend maps are merged into
 * it, that a failed request leaves its length alone, and that the shipped JSON file can be read.
 * The service is reached through a shared instance, so the tests that use it create a BackendWorld
 * first.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Packs;

/// <summary>The end-of-race reward maps: the shipped ones, and the backend's merged over them.</summary>
[Collection(BackendCollection.Name)]
public sealed class LeagueRewardTests
{
    /// <summary>
    /// Fills position 1 only and sets its points to ten times the league, so a result of 30 shows
    /// that league 3's map answered.
    /// </summary>
    private static JsonObject Map(int league, int cash) => new()
    {
        ["LeagueType"] = league,
        ["RewardMapping"] = new JsonObject
        {
            ["1"] = new JsonObject { ["Bundles"] = new JsonArray(new JsonObject { ["bundleName"] = "GOLD", ["cardCount"] = 3 }), ["Cash"] = cash, ["XP"] = 9, ["Points"] = league * 10 },
        },
    };

    [Fact]
    public void ABackendMapReplacesItsLeagueInPlaceAndANewLeagueIsAppended()
    {
        using var w = new BackendWorld();
        var service = BundleService.Instance;
        // Starts from an empty list, so the indexes checked below come from the two merges alone.
        service.leagueRewardMap = [];
        service.MergeLeagueRewards([Map(4, 100), Map(3, 200)]);
        // League 3 already stands at index 1 and is overwritten there, its cash going from 200 to
        // 999; league 1 is new and lands at index 2.
        service.MergeLeagueRewards([Map(3, 999), Map(1, 50)]);

        Assert.Equal([LeagueType.LEAGUE_4, LeagueType.LEAGUE_3, LeagueType.LEAGUE_1], service.leagueRewardMap.Select(m => m.LeagueType));
        Assert.Equal(999, service.leagueRewardMap[1].GetPositionRewardPool(1)!.Cash);
        Assert.Equal(new BundleCount("GOLD", 3), service.leagueRewardMap[2].GetPositionRewardPool(1)!.Bundles.Single());
        Assert.Equal(30, service.GetLeaguePositionPoints(1, LeagueType.LEAGUE_3));
        // Points fall back to 0 for an unlisted position or league, while the pool lookup gives
        // null.
        Assert.Equal(0, service.GetLeaguePositionPoints(2, LeagueType.LEAGUE_3));
        Assert.Equal(0, service.GetLeaguePositionPoints(1, LeagueType.LEAGUE_2));
        Assert.Null(service.leagueRewardMap[0].GetPositionRewardPool(7));
    }

    [Fact]
    public void AFailedRequestKeepsWhatWasThere()
    {
        using var w = new BackendWorld();
        var service = BundleService.Instance;
        w.Server.Answer = _ => FakeServer.Failure("timeout");
        service.LoadLeagueRewards();
        // Counted while the request is still unanswered; the failure arrives only with
        // DeliverReplies.
        var shipped = service.leagueRewardMap.Count;
        w.Server.DeliverReplies();
        Assert.Equal(shipped, service.leagueRewardMap.Count);
        Assert.Equal(1, w.Server.Count("LoadLeagueRewards"));
    }

    [Fact]
    public void TheShippedMapsReadInTheirForm()
    {
        var path = Path.Combine(FindUp("data/TextAssets"), "leagueRewards.json");
        var maps = Engine.Json.Read<List<LeagueRewardMap>>(File.ReadAllText(path), Engine.JsonMode.Lenient)!;
        var league4 = maps.First(m => m.LeagueType == LeagueType.LEAGUE_4);
        var first = league4.GetPositionRewardPool(1)!;
        Assert.Equal((5600, 15, 14), (first.Cash, first.XP, first.Points));
        Assert.Equal(new BundleCount("SILVER", 4), first.Bundles[0]);
    }

    private static string FindUp(string relative)
    {
        // Climbs from the test binaries towards the drive's root and takes the nearest folder that
        // contains the relative path; it throws if none does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException(relative);
    }
}
