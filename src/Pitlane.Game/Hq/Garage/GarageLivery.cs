using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Garage;

/// <summary>Puts a livery of the car's list on a car model: one shared material per livery.</summary>
public static class GarageLivery
{
    /// <summary>The livery index the player uses on the car (0 when none is stored or it is not in the list).</summary>
    public static int UsedIndex(CarVO record, User? user) => Math.Max(0, LiveryIds.WornIndex(record, user));

    public static void Wear(CarLiverySwapper swapper, CarVO record, int index)
    {
        var count = Math.Max(1, record.Liveries?.Count ?? 1);
        LiveryPaints.Wear(swapper, record, index >= 0 && index < count ? index : 0);
    }
}
