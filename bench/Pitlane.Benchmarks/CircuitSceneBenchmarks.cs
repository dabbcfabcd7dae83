/*
 * Measures two costs on a headless host: loading a circuit's scene, and moving the race's
 * displayed cars by one step. Each class prepares its host and data in Setup, outside the timing,
 * and disposes the host in Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Scenes.Circuit;

namespace Pitlane.Benchmarks;

/// <summary>Building each shipped circuit's world, as its scene loads.</summary>
[MemoryDiagnoser]
public class CircuitBuildBenchmarks
{
    /// <summary>
    /// Read on first use and then shared by Names, which supplies the parameter values, and Setup,
    /// which looks one up.
    /// </summary>
    private static readonly Lazy<CircuitVO[]> Circuits = new(() =>
        CircuitsFile.ReadFile(BenchRace.Locate(Path.Combine("data", "Circuits.json")) ?? throw new FileNotFoundException("Circuits.json")));

    private HeadlessHost m_host = null!;

    [ParamsSource(nameof(Names))]
    public string Circuit { get; set; } = "Yas_Marina";

    public static IEnumerable<string> Names() => Circuits.Value.Select(c => c.SceneName!);

    [GlobalSetup]
    public void Setup()
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        m_host = new HeadlessHost();
        var circuit = Circuits.Value.Single(c => c.SceneName == Circuit);
        // The builder runs inside each LoadScene call, so the benchmark times the build itself and
        // not only the registration.
        m_host.Runtime.Scenes.Register("Bench", _ => CircuitBuilder.Build(circuit));
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A single load: the previous build goes, the circuit is built anew.</summary>
    [Benchmark]
    public bool BuildCircuit() => m_host.Runtime.Scenes.LoadScene("Bench") is not null;
}

/// <summary>The 3D cars' share of a race step: one published frame and one interpolation step for 14 cars; it must not allocate.</summary>
[MemoryDiagnoser]
public class CarDisplayBenchmarks
{
    private HeadlessHost m_host = null!;
    private HeadlessRace m_race = null!;
    private CarDisplay m_display = null!;
    private OnCarUdpateEventArgs m_update = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        m_host = new HeadlessHost();
        m_race = BenchRace.Create(laps: 3);
        m_display = new CarDisplay(m_race.Context, new SceneObject("Cars").Transform, new SROptions());
        var model = m_race.RaceModel;
        // The positions and angles of the cars in the race are copied into arrays once here, so
        // building them does not count as allocation of the step.
        m_update = new OnCarUdpateEventArgs(0.02f, 1, [.. model.MemoryAlignedCars.Take(model.CarCount).Select(c => c.position)], [.. model.MemoryAlignedCars.Take(model.CarCount).Select(c => c.angle)]);
        // One step runs before measuring, which keeps first-call work out of the figures.
        CarDisplayStep();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public float CarDisplayStep()
    {
        m_display.OnCarUpdate(null, m_update);
        m_display.ApplyPositions(0.02f);
        // Returning a value lets BenchmarkDotNet consume it, so the work cannot be optimised away.
        return m_display.Progress;
    }
}
