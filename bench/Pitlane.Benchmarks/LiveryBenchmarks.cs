using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Benchmarks;

/// <summary>
/// The main view's per-frame livery work: one step of the paint change and the ray cast that tells
/// which of seven displayed cars a touch hits. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LiveryBenchmarks
{
    private HeadlessHost m_host = null!;
    private LiverySwitcher m_switcher = null!;
    private PhysicsWorld m_physics = null!;
    private Ray m_ray;

    [GlobalSetup]
    public void Setup()
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        m_host = new HeadlessHost(EngineOptions.ForTests());
        m_host.Renderer.RecordFrames = false;
        m_switcher = new SceneObject("Switcher").AddComponent<LiverySwitcher>();
        var a = LiveryPaints.Paint(Color.FromBytes(200, 30, 30), Color.White, Color.Black, 'A');
        var b = LiveryPaints.Paint(Color.FromBytes(30, 30, 200), Color.White, Color.Black, 'B');
        // A change that never ends, so every step is a blending one.
        LiverySwitcher.SetPaint(m_switcher.SwitchMaterial, LiverySwitcher.CarPaintA, a);
        LiverySwitcher.SetPaint(m_switcher.SwitchMaterial, LiverySwitcher.CarPaintB, b);
        m_switcher.ChangeSliderValue(-10, 10, m_switcher.SwitchMaterial, LiveryPaints.MaterialOf(b), float.MaxValue, false, 0);
        for (var i = 0; i < 7; i++)
        {
            var car = new SceneObject("Car " + i);
            CarBuilder.Build(car, new CarVO { Id = 1001 + i, Name = "Car " + i, GT = i % 4, Liveries = [] });
            car.Transform.Position = new Vector3((i - 3) * 5f, 0f, i * 2f);
        }

        m_host.RunFrames(2);
        m_physics = PhysicsWorld.For(m_host.Runtime);
        m_ray = new Ray(new Vector3(0f, 6f, -14f), Vector3.Normalize(new Vector3(0f, -5.5f, 20f)));
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public float TransitionStep()
    {
        m_switcher.Step(1e-6f);
        return m_switcher.Slider;
    }

    [Benchmark]
    public float CarRaycast() => m_physics.Raycast(m_ray, 256f, 1 << CarBuilder.CarLayer) is { } hit ? hit.Distance : -1f;
}
