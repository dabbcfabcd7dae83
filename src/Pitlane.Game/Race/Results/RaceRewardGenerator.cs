using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Results;

/// <summary>
/// A race's reward made on the device from the league reward map, for the developer tools: it
/// shows what a finishing pair of places would earn without running a race.
/// </summary>
public sealed class RaceRewardGenerator
{
    /// <summary>
    /// The reward of the equipped drivers at two places (from 1; a second place of 0 leaves the
    /// second driver out) in the player's league. Without the drivers it needs, nothing is made.
    /// </summary>
    public EndOfGameReward? GenerateRewards(int positionCar1, int positionCar2)
    {
        var users = UserService.Instance;
        var drivers = users.GetEquipedItemsByType(InventoryItem.DRIVER, Subcategory.DRIVER, false);
        var league = users.User?.leagueType ?? LeagueType.LEAGUE_4;
        if (drivers.Count == 0 || (positionCar2 != 0 && drivers.Count < 2))
        {
            Engine.Log.Warning("RaceRewardGenerator - not enough equipped drivers for the places " + positionCar1 + " and " + positionCar2);
            return null;
        }

        var bundles = BundleService.Instance;
        var positions = new List<RacePosition> { new(drivers[0], positionCar1, bundles.GetLeaguePositionPoints(positionCar1, league), 10f) };
        if (positionCar2 != 0)
        {
            positions.Add(new RacePosition(drivers[1], positionCar2, bundles.GetLeaguePositionPoints(positionCar2, league), 20f));
        }

        return bundles.GetEndRaceRewards(positions, league);
    }

    /// <summary>
    /// The drivers' shares of a reward from the race profile's drivers: the first with the given
    /// cards, the second (when placed and listed) with none. Nothing without a first entry.
    /// </summary>
    public static List<EndPosition> GenerateEndPosition(int positionCar1, int positionCar2, List<Item> rewards, List<EndPosition> endOfRaceList, PlayerModel? profile = null)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(endOfRaceList);
        var list = new List<EndPosition>();
        if (endOfRaceList.Count == 0)
        {
            return list;
        }

        var drivers = (profile ?? Backend.ApplicationManager.instance?.PlayerModel)?.Drivers ?? [];
        Item? Driver(int i) => i < drivers.Count ? DatabaseService.Instance.GetNewItemFromDB(drivers[i].DriverId, 1, 0) : null;
        var first = endOfRaceList[0];
        list.Add(new EndPosition(Driver(0), positionCar1, first.Points, 10f, rewards, first.CashReward, first.XPReward));
        if (positionCar2 != 0 && endOfRaceList.Count > 1)
        {
            var second = endOfRaceList[1];
            list.Add(new EndPosition(Driver(1), positionCar2, second.Points, 20f, [], second.CashReward, second.XPReward));
        }

        return list;
    }
}
