using System.Runtime.CompilerServices;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The compound fitted to a car, its remaining tread and its grip. Stored inline in the race
/// model's tyre array; the list of tyres a car has used holds copies.
/// </summary>
public struct RacingTire
{
    public RaceTables m_tables;
    public TireType Type;
    public TireVO TireStats;
    public float tireDegradation;
    public float tireEfficiency;
    public float tireTrueEfficiency;
    public float distanceTemp;
    public float distanceReached;
    public float[] degradationThreshold;
    public float lifeTimeMeter;
    public float driverTyreManagement;
    public int equippedLap;

    public RacingTire(RaceTables tables, TireType tyreType)
    {
        m_tables = tables;
        Type = tyreType;
        TireStats = LoadStats(tables, tyreType);
        tireDegradation = 1f;
        tireEfficiency = 1f;
        tireTrueEfficiency = 1f;
        distanceTemp = 0f;
        distanceReached = 0f;
        driverTyreManagement = 0f;
        equippedLap = 0;
        degradationThreshold = new float[TireStats.Levels?.Count ?? 0];
        lifeTimeMeter = 0f;
        ComputeThresholds();
    }

    /// <summary>Fits a new compound at the given lap. Wear goes on from the car's current progress.</summary>
    public void SelectTire(TireType tyreType, int lap)
    {
        Type = tyreType;
        TireStats = LoadStats(m_tables, tyreType);
        tireDegradation = 1f;
        tireEfficiency = 1f;
        tireTrueEfficiency = 1f;
        equippedLap = lap;

        // A fresh array, so that the copy of the previous tyre in the used-tyres list keeps its own
        // thresholds (copies of this record share the array).
        degradationThreshold = new float[degradationThreshold.Length];
        ComputeThresholds();
    }

    public void SetDriverTyreManagement(float cardStat, float maxTyreWearReduction)
    {
        var maxStat = m_tables.MaxStat;
        var t = maxStat == 0f ? 0f : cardStat / maxStat;
        driverTyreManagement = SimMath.Lerp(0f, maxTyreWearReduction, t);
    }

    /// <summary>Laps until the end of the given wear stage on a lap of the given length.</summary>
    public readonly float NbLapsBeforeSubPerf(float distanceLap, int indexSlope) =>
        TireStats.Slope[indexSlope] * (1f + driverTyreManagement) / distanceLap;

    public readonly int GetTireIndex() => TireStats.Id;

    /// <summary>
    /// One wear step over the distance driven since the last call; returns the efficiency that
    /// scales the car's acceleration (stage grip × compound performance × weather grip).
    /// </summary>
    public float ComputeTireEFficiency(float distance, List<float> driveModeModifier, float raceMultiplier, bool isBoosting, float boostTireImpact, WeatherVO? weather)
    {
        distanceTemp = distance - distanceReached;
        distanceReached = distance;

        var id = TireStats.Id;
        var modifier = At(driveModeModifier, id - 1, 1f);
        var durability = At(weather?.Durability, id - 1, 1f);
        var inverseLife = lifeTimeMeter == 0f ? 0f : 1f / lifeTimeMeter;
        var wear = inverseLife * modifier * raceMultiplier * (isBoosting ? boostTireImpact : 1f) * distanceTemp * (1f - driverTyreManagement) * durability;
        tireDegradation -= wear;

        var t = degradationThreshold;
        var levels = TireStats.Levels;
        if (t.Length >= 3 && levels is { Count: >= 3 })
        {
            if (tireDegradation > t[0])
            {
                tireEfficiency = SimMath.Lerp(levels[0], 1f, Ratio(tireDegradation - t[0], 1f - t[0]));
            }
            else if (tireDegradation > t[1])
            {
                tireEfficiency = SimMath.Lerp(levels[1], levels[0], Ratio(tireDegradation - t[1], t[0] - t[1]));
            }
            else if (tireDegradation > t[2])
            {
                tireEfficiency = SimMath.Lerp(levels[2], levels[1], Ratio(tireDegradation - t[2], t[1] - t[2]));
            }
        }

        tireDegradation = SimMath.Clamp(tireDegradation, 0f, 1f);
        tireTrueEfficiency = tireEfficiency * TireStats.TirePerf * At(weather?.Grip, id - 1, 1f);
        return tireTrueEfficiency;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float At(List<float>? list, int index, float fallback) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : fallback;

    private static float Ratio(float part, float whole) => whole == 0f ? 1f : part / whole;

    // A tyre's short name by its name, made once: a tyre is loaded at every stop of a race.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> ShortNames = new();

    private static TireVO LoadStats(RaceTables tables, TireType tyreType)
    {
        var stats = tables.TireModel.Get((int)tyreType);
        if (!string.IsNullOrEmpty(stats.Name))
        {
            stats.ShortName = ShortNames.GetOrAdd(stats.Name, static name => name[..1]);
        }

        return stats;
    }

    private void ComputeThresholds()
    {
        var slope = TireStats.Slope;
        lifeTimeMeter = slope is { Count: > 0 } ? slope[^1] : 0f;
        for (var i = 0; i < degradationThreshold.Length; i++)
        {
            var s = slope is not null && i < slope.Count ? slope[i] : 0f;
            degradationThreshold[i] = lifeTimeMeter == 0f ? 0f : 1f - (s / lifeTimeMeter);
        }
    }
}
