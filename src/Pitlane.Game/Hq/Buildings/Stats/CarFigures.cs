using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A car's four figures as the screens show them: the capped totals with its parts, each rounded
/// down, their sum as the PI and the car's maximum. The factory and the workshop both read them
/// here, so one car never shows two PIs.
/// </summary>
public sealed record CarFigures(int[] Values, float[] Excess, float Max)
{
    /// <summary>The figures in <see cref="FactoryStatController.CarStatNames"/> order.</summary>
    public static CarFigures Of(Item car, IEnumerable<Item?> parts)
    {
        ArgumentNullException.ThrowIfNull(car);
        var total = CarInventory.getTotalCarStats(car, parts);
        return new CarFigures(
            [(int)MathF.Floor(total.acceleration), (int)MathF.Floor(total.topSpeed), (int)MathF.Floor(total.reliability), (int)MathF.Floor(total.handling)],
            [total.excess_acc, total.excess_top, total.excess_rel, total.excess_han],
            car.FindStatIgnoreCase("PIMAX") ?? 0f);
    }

    /// <summary>With every part the player has fitted, the set the race takes the car with.</summary>
    public static CarFigures Fitted(Item car) => Of(car, UserService.Instance.GetCarInventory(car).carParts);

    public int Pi => Values.Sum();

    /// <summary>The figure of the named stat (case ignored); null for a name that is not one of the four.</summary>
    public int? Of(string? statName)
    {
        var i = Array.FindIndex(FactoryStatController.CarStatNames, n => string.Equals(n, statName, StringComparison.OrdinalIgnoreCase));
        return i < 0 ? null : Values[i];
    }
}
