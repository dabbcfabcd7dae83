namespace Pitlane.Backend.Client.Rules;

/// <summary>
/// A car's four racing figures from its own stats and its equipped parts, held within the car's
/// performance cap. The game and the server both compute them here, so what the server tells
/// other players about a car is what its owner sees.
/// </summary>
public static class CarTotals
{
    /// <summary>The capped totals and what the cap cut from each.</summary>
    public readonly record struct Figures(
        float Acceleration, float TopSpeed, float Reliability, float Handling,
        float ExcessAcceleration, float ExcessTopSpeed, float ExcessReliability, float ExcessHandling)
    {
        /// <summary>The performance index: the four figures added.</summary>
        public float Pi => Acceleration + Handling + Reliability + TopSpeed;
    }

    /// <summary>
    /// The capped totals. A car's own stats count whole; each part adds flat bonuses and percentage
    /// multipliers. When the sum is above the car's "PIMAX" cap, acceleration, top speed and
    /// reliability each give up their share of the surplus and handling takes what is left, so
    /// the four add up to the cap exactly. A car without a cap is not capped.
    /// </summary>
    /// <param name="carStat">the car's stat by upper-case name, null when absent</param>
    /// <param name="parts">each part's stat by upper-case name, null when absent</param>
    public static Figures Compute(Func<string, float?> carStat, IEnumerable<Func<string, float?>> parts)
    {
        ArgumentNullException.ThrowIfNull(carStat);
        ArgumentNullException.ThrowIfNull(parts);
        float acc = Whole(carStat("ACCELERATION"));
        float top = Whole(carStat("TOP_SPEED"));
        float rel = Whole(carStat("RELIABILITY"));
        float han = Whole(carStat("HANDLING"));
        var cap = carStat("PIMAX");
        float accMul = 0f, topMul = 0f, relMul = 0f, hanMul = 0f;
        foreach (var part in parts)
        {
            acc += part("ACCELERATION") ?? 0f;
            accMul += part("ACCELERATION_MULTIPLIER") ?? 0f;
            top += part("TOP_SPEED") ?? 0f;
            topMul += part("TOP_SPEED_MULTIPLIER") ?? 0f;
            rel += part("RELIABILITY") ?? 0f;
            relMul += part("RELIABILITY_MULTIPLIER") ?? 0f;
            han += part("HANDLING") ?? 0f;
            hanMul += part("HANDLING_MULTIPLIER") ?? 0f;
        }

        var a = MathF.Floor(acc + (acc * (accMul / 100f)));
        var t = MathF.Floor(top + (top * (topMul / 100f)));
        var r = MathF.Floor(rel + (rel * (relMul / 100f)));
        var h = MathF.Floor(han + ((hanMul / 100f) * han));
        var s = h + ((a + t) + r);
        if (cap is not float pimax || s <= pimax)
        {
            return new Figures(a, t, r, h, 0f, 0f, 0f, 0f);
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
        return new Figures(acceleration, topSpeed, reliability, handling, eA, eT, eR, eH);
    }

    /// <summary>
    /// A card stat at a level: the catalogue's base value grown by the rarity's factor once per
    /// level above the first, rounded up each time. Objective stats and cars never grow.
    /// </summary>
    public static int StatAtLevel(string statName, int baseValue, int level, float factor)
    {
        ArgumentNullException.ThrowIfNull(statName);
        var upper = statName.ToUpperInvariant();
        if (upper is "OBJECTIVE_DRIVER" or "OBJECTIVE_POSITION") return baseValue;
        var v = baseValue;
        for (var i = 1; i < level; i++) v = (int)MathF.Ceiling(factor * v);
        return v;
    }

    // A car's own stats are read as whole numbers, as the cards show them.
    private static float Whole(float? value) => (int)(value ?? 0f);
}
