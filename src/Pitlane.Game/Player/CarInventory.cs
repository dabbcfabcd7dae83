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

    public List<Item?> carParts;
    public int engineLevel;
    public int powerTrainLevel;
    public int brakesLevel;
    public int aerodynamicsLevel;

    public CarInventory()
    {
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

    /// <summary>
    /// The capped totals. When the sum is above the car's "PIMAX" cap, acceleration, top speed and
    /// reliability each give up their share of the surplus and handling takes what is left, so the
    /// four add up to the cap exactly. A car without a cap is not capped.
    /// </summary>
    public static CarStats getTotalCarStats(Item carItem, IEnumerable<Item?> upgrades)
    {
        float acc = carItem.GetSpecialCarStat(CAR_STAT.ACCELERATION);
        float top = carItem.GetSpecialCarStat(CAR_STAT.TOP_SPEED);
        float rel = carItem.GetSpecialCarStat(CAR_STAT.RELIABILITY);
        float han = carItem.GetSpecialCarStat(CAR_STAT.HANDLING);
        var cap = carItem.FindStatIgnoreCase("PIMAX");
        float accMul = 0f, topMul = 0f, relMul = 0f, hanMul = 0f;
        foreach (var part in upgrades)
        {
            if (part is null)
            {
                continue;
            }

            acc += part.FindStatIgnoreCase("ACCELERATION") ?? 0f;
            accMul += part.FindStatIgnoreCase("ACCELERATION_MULTIPLIER") ?? 0f;
            top += part.FindStatIgnoreCase("TOP_SPEED") ?? 0f;
            topMul += part.FindStatIgnoreCase("TOP_SPEED_MULTIPLIER") ?? 0f;
            rel += part.FindStatIgnoreCase("RELIABILITY") ?? 0f;
            relMul += part.FindStatIgnoreCase("RELIABILITY_MULTIPLIER") ?? 0f;
            han += part.FindStatIgnoreCase("HANDLING") ?? 0f;
            hanMul += part.FindStatIgnoreCase("HANDLING_MULTIPLIER") ?? 0f;
        }

        var a = MathF.Floor(acc + (acc * (accMul / 100f)));
        var t = MathF.Floor(top + (top * (topMul / 100f)));
        var r = MathF.Floor(rel + (rel * (relMul / 100f)));
        var h = MathF.Floor(han + ((hanMul / 100f) * han));
        var s = h + ((a + t) + r);
        if (cap is not float pimax || s <= pimax)
        {
            return new CarStats(a, t, r, h, 0f, 0f, 0f, 0f);
        }

        var e = s - pimax;
        var eA = MathF.Floor(e * (a / s));
        var eT = MathF.Floor(e * (t / s));
        var eR = MathF.Floor(e * (r / s));
        var eH = MathF.Floor(e * (h / s));
        var acceleration = a - eA;
        var topSpeed = t - eT;
        var reliability = r - eR;
        var handling = ((pimax - acceleration) - topSpeed) - reliability;
        return new CarStats(acceleration, topSpeed, reliability, handling, eA, eT, eR, eH);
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
