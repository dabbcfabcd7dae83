using BenchmarkDotNet.Attributes;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>Setting a race up: the track of a circuit on its own, a whole headless race of 14 cars (tables read beforehand), a whole 8-lap race.</summary>
[MemoryDiagnoser]
public class SetupBenchmarks
{
    private (RaceTables Tables, RaceModel Model) m_data;

    /// <summary>Resampling every racing line and the wander distances of a fresh track.</summary>
    [Benchmark]
    public float TrackInit()
    {
        var track = new RacingTrackService(BenchRace.Circuit);
        track.Init();
        return track.ArcLength;
    }

    [IterationSetup(Target = nameof(CreateRace))]
    public void ReadTables() => m_data = BenchRace.Read();

    [Benchmark]
    [InvocationCount(1, 1)]
    public int CreateRace() => BenchRace.Create(m_data, laps: 8).RaceModel.CarCount;

    [Benchmark]
    public int WholeRaceOfEightLaps()
    {
        var race = BenchRace.Create(laps: 8);
        race.RunToEnd(3600f);
        return race.Steps;
    }
}
