using BenchmarkDotNet.Attributes;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>One 14-car race step (every per-car pass and the AI), and a whole 8-lap race.</summary>
[MemoryDiagnoser]
public class RaceBenchmarks
{
    private const int StepsPerIteration = 16000;

    private HeadlessRace m_race = null!;
    private RacingTrackService m_track = null!;

    [IterationSetup(Target = nameof(RaceStep))]
    public void NewRace()
    {
        // A fresh 3-lap race per iteration, past its standing start, so every measured step is a
        // racing step of 14 cars rather than a car parked after the flag.
        m_race = BenchRace.Create(laps: 3);
        for (var s = 0; s < 100; s++)
        {
            m_race.StepOnce();
        }
    }

    [Benchmark]
    [InvocationCount(StepsPerIteration)]
    public void RaceStep() => m_race.StepOnce();

    /// <summary>The track set-up a race scene runs up to four times: resampling and the quadratic wander distances.</summary>
    [Benchmark]
    public float TrackInit()
    {
        m_track.Init();
        return m_track.ArcLength;
    }

    [GlobalSetup(Target = nameof(TrackInit))]
    public void TrackSetup() => m_track = BenchRace.Create(laps: 1).Simulator.RacingTrackService;

    [Benchmark]
    public int WholeRaceOfEightLaps()
    {
        var race = BenchRace.Create(laps: 8);
        race.RunToEnd(3600f);
        return race.Steps;
    }
}
