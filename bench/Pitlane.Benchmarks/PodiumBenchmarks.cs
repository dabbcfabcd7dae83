using BenchmarkDotNet.Attributes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Benchmarks;

/// <summary>
/// One frame of the workshop's podium with a car on it and no finger down: the idle turn and the
/// easing. It runs every frame the workshop shows and should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PodiumBenchmarks
{
    private HeadlessHost m_host = null!;
    private GarageManager m_garage = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        m_host = new HeadlessHost(EngineOptions.ForTests());
        m_host.Renderer.RecordFrames = false;
        m_garage = GarageShowroom.Build();
        var car = new SceneObject("Podium car", m_garage.Transform);
        CarBuilder.Build(car, new CarVO { Id = 1013, Name = "Podium car", GT = 2, Liveries = [] });
        m_garage.podiumCar = car.GetComponent<CarLiverySwapper>();
        m_garage.screenIsTouched = true;
        m_garage.angle = 5f;
        m_host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public float IdleStep()
    {
        m_garage.Step(1f / 60f);
        return m_garage.angle;
    }
}
