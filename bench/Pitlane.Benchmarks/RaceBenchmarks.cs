using BenchmarkDotNet.Attributes;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>
/// One race step (every per-car pass and the AI) by grid size, beside the plain reference step of
/// 14 cars (the baseline, so each size shows its ratio to it); and a whole 8-lap race.
/// </summary>
[MemoryDiagnoser]
public class RaceBenchmarks
{
    private const int StepsPerIteration = 16000;

    private HeadlessRace m_race = null!;
    private ReferenceStep m_reference = null!;

    [Params(2, 6, 10, 14)]
    public int Cars { get; set; }

    [IterationSetup(Target = nameof(RaceStep))]
    public void NewRace()
    {
        // A fresh 8-lap race per iteration, past its standing start, so every measured step is a
        // racing step rather than a car parked after the flag.
        m_race = BenchRace.Create(laps: 8, carCount: Cars);
        for (var s = 0; s < 100; s++)
        {
            m_race.StepOnce();
        }
    }

    [IterationSetup(Target = nameof(Reference))]
    public void NewReference()
    {
        m_reference = new ReferenceStep();
        for (var s = 0; s < 100; s++)
        {
            m_reference.Update();
        }
    }

    [Benchmark]
    [InvocationCount(StepsPerIteration)]
    public void RaceStep() => m_race.StepOnce();

    /// <summary>Always 14 cars: ratios per car-step are the ratio times 14 / Cars.</summary>
    [Benchmark(Baseline = true)]
    [InvocationCount(StepsPerIteration)]
    public void Reference() => m_reference.Update();
}
