using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Garage;

/// <summary>Puts a livery of the car's list on a car model: the swapper's index and the livery's three paints.</summary>
public static class GarageLivery
{
    /// <summary>The livery index the player uses on the car (0 when none is stored or it is not in the list).</summary>
    public static int UsedIndex(CarVO record, User? user)
    {
        if (user?.usedLiveries is { } used && used.TryGetValue(record.Id, out var livery) && record.Liveries is { } list)
        {
            return Math.Max(0, list.IndexOf(livery));
        }

        return 0;
    }

    public static void Wear(CarLiverySwapper swapper, CarVO record, int index)
    {
        var count = Math.Max(1, record.Liveries?.Count ?? 1);
        swapper.liveryCount = count;
        var shown = index >= 0 && index < count ? index : 0;
        swapper.SwapLivery(shown);
        swapper.Paint(Colors(record, shown), Configuration.Instance.carPaintColors);
    }

    // The player's own colours of the livery when stored, else its default colours; three paints.
    private static int[] Colors(CarVO record, int index)
    {
        if (record.Liveries is not { Count: > 0 } list)
        {
            return [0, 0, 0];
        }

        var id = list[Math.Clamp(index, 0, list.Count - 1)];
        var manager = ApplicationManager.instance;
        var name = manager is not null && manager.LiveryModel.Exists(id) ? manager.LiveryModel.Get(id)?.Name : null;
        if (name is null)
        {
            return [0, 0, 0];
        }

        if (UserService.Instance.LiveryColors.TryGetValue(name, out var own) && own.Length >= 3)
        {
            return own;
        }

        return manager!.DefaultLiveries.TryGetValue(name.ToUpperInvariant(), out var colors) && colors.Count >= 3 ? [.. colors] : [0, 0, 0];
    }
}
