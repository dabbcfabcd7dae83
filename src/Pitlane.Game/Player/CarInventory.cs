/*
 * Holds a car's list of equipped cards and four part levels, and works out the car's racing
 * figures from that list. The instance methods pass carParts to static overloads, which also
 * accept any other set of cards. The totals go through CarTotals, which combines base stats, parts
 * and cap, while the bonus methods only sum one named stat over the parts. The levels play no part
 * in either calculation.
 */
using Pitlane.Backend.Client.Rules;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Player;

/// <summary>
/// The cards equipped with one car, and the car's racing figures: the parts' flat bonuses and
/// percentage multipliers on the car's base stats, held within the car's performance cap.
/// </summary>
public sealed class CarInventory
{
    public const int MaxParts = 18;

    /// <summary>
    /// Entries may be null; getTotalCarStats drops them before computing.
    /// </summary>
    public List<Item?> carParts;
    public int engineLevel;
    public int powerTrainLevel;
    public int brakesLevel;
    public int aerodynamicsLevel;

    public CarInventory()
    {
        // MaxParts is only the starting capacity here: the list begins with no entries, so
        // indexing it before adding fails.
        carParts = new List<Item?>(MaxParts);
    }

    public CarInventory(int engine, int powerTrain, int brakes, int aerodynamics)
        : this()
    {
        engineLevel = engine;
        powerTrainLevel = powerTrain;
        brakesLevel = brakes;
        aerodynamicsLevel = aerodynamics;
    }

    /// <summary>
    /// Keeps the caller's list itself, so later changes on either side show in both. More than
    /// MaxParts cards only logs a warning and all of them still count. The four levels stay 0.
    /// </summary>
    public CarInventory(List<Item> carItems)
    {
        if (carItems.Count > MaxParts)
        {
            BackendEnvironment.Log.Warning("<color=red>ERROR! too many car items!</color>");
        }

        carParts = carItems!;
    }

    /// <summary>A car's four figures and what the cap cut from each.</summary>
    public readonly record struct CarStats(
        float acceleration, float topSpeed, float reliability, float handling,
        float excess_acc, float excess_top, float excess_rel, float excess_han);

#pragma warning disable IDE1006 // the stat sums keep the names the game gives them
    public CarStats getTotalCarStats(Item carItem) => getTotalCarStats(carItem, carParts);

    /// <summary>The capped totals (<see cref="CarTotals"/>, the rule the server shares).</summary>
    public static CarStats getTotalCarStats(Item carItem, IEnumerable<Item?> upgrades)
    {
        // CarTotals asks for stats by name through these functions. A card that is not a CAR gives
        // null for its base stats, yet its PIMAX is still looked up.
        var f = CarTotals.Compute(
            name => name == "PIMAX" || carItem.itemType == InventoryItem.CAR ? carItem.FindStatIgnoreCase(name) : null,
            upgrades.OfType<Item>().Select(part => (Func<string, float?>)part.FindStatIgnoreCase));
        return new CarStats(f.Acceleration, f.TopSpeed, f.Reliability, f.Handling, f.ExcessAcceleration, f.ExcessTopSpeed, f.ExcessReliability, f.ExcessHandling);
    }

    public float getTotalAccelerationBonus() => getTotalAccelerationBonus(carParts);

    public float getTotalTopSpeedBonus() => getTotalTopSpeedBonus(carParts);

    public float getTotalHandlingBonus() => getTotalHandlingBonus(carParts);

    public float getTotalReliabilityBonus() => getTotalReliabilityBonus(carParts);

    public static float getTotalAccelerationBonus(IEnumerable<Item?> upgrades) => CardStatCalculator.SumStat(upgrades, "Acceleration");

    public static float getTotalTopSpeedBonus(IEnumerable<Item?> upgrades) => CardStatCalculator.SumStat(upgrades, "Top_Speed");

    public static float getTotalHandlingBonus(IEnumerable<Item?> upgrades) => CardStatCalculator.SumStat(upgrades, "Handling");

    public static float getTotalReliabilityBonus(IEnumerable<Item?> upgrades) => CardStatCalculator.SumStat(upgrades, "Reliability");
#pragma warning restore IDE1006
}
