using BenchmarkDotNet.Attributes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>The pre-race tyre-strategy search for seven teams, by race length: it decides the longest race shipped.</summary>
[MemoryDiagnoser]
public class TyreStrategyBenchmarks
{
    private HeadlessRace m_race = null!;

    [Params(2, 4, 6, 8)]
    public int Laps { get; set; }

    [GlobalSetup]
    public void Setup() => m_race = BenchRace.Create(laps: Laps);

    [Benchmark]
    public int Search()
    {
        var search = new ComputeTireStrategy();
        search.Init(Laps, m_race.RaceModel);
        search.ComputeBestStrategy(m_race.Simulator.RacingTrackService, [TireType.Soft, TireType.Medium], m_race.RaceModel.Tables.WeatherModel.Get(0));
        return search.Plans.Count;
    }
}
