/*
 * Builds the tyre, weather and push-to-pass data that simulation tests run on, filled in by hand
 * rather than loaded. With assembles a whole RaceTables, and the model from Boost can be passed to
 * it; each call returns new objects, so a test may change its own.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>Small tables whose numbers make the expected values easy to state.</summary>
internal static class TestTables
{
    /// <summary>
    /// Custom levels and slopes reach only tyre 1; tyre 2 keeps its own. Without a boost argument
    /// the push-to-pass model stays null.
    /// </summary>
    public static RaceTables With(List<float>? levels = null, List<float>? slope = null, PushToPassModel? boost = null, float maxStat = 100f)
    {
        var tires = new DataModel<TireVO>();
        tires.Add(new TireVO
        {
            Id = 1,
            Name = "Soft",
            ShortName = "X",
            MeteoCoef = [0.9f, 0.7f, 0.5f, 0.8f],
            Levels = levels ?? [0.9f, 0.6f, 0f],
            Slope = slope ?? [1000f, 3000f, 4000f],
            TirePerf = 1f,
            PitStopThreshold = [],
        });
        tires.Add(new TireVO { Id = 2, Name = "Medium", MeteoCoef = [0.8f], Levels = [0.9f, 0.6f, 0f], Slope = [2000f, 4000f, 8000f], TirePerf = 0.95f });
        var weather = new DataModel<WeatherVO>();
        weather.Add(new WeatherVO { Id = 0, Grip = [1f, 1f], Durability = [1f, 1f] });
        return new RaceTables { TireModel = tires, WeatherModel = weather, PushToPassModel = boost, MaxStat = maxStat };
    }

    /// <summary>
    /// Only the duration, the amount and the combo count vary; the impacts differ from one another,
    /// so a mix-up between them shows in the result.
    /// </summary>
    public static PushToPassModel Boost(float duration = 1f, int amount = 3, int combo = 3) => new()
    {
        Duration = duration,
        Amount = amount,
        BasePerformance = 1.2f,
        PerformanceList = [1.5f],
        ComboAmount = combo,
        FuelImpact = 2f,
        TireImpact = 3f,
        ReliabilityImpact = 0.5f,
    };
}
