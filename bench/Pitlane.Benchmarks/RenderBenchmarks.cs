using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Engine.Rendering.Gallery;

namespace Pitlane.Benchmarks;

/// <summary>
/// The engine's share of a race frame without a window: the 14-car stress scene (interpolation,
/// camera driver, trails, spray, skid marks, shadows' bookkeeping, the minimap camera) and a
/// particle system holding 2,000 particles. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private HeadlessHost m_stress = null!;
    private HeadlessHost m_particles = null!;
    private ParticleSystem m_system = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_stress = new HeadlessHost(EngineOptions.ForTests());
        m_stress.Renderer.RecordFrames = false;
        m_stress.Runtime.Scenes.Register(RenderStressScene.SceneName, _ => RenderStressScene.Build());
        m_stress.Runtime.Scenes.LoadScene(RenderStressScene.SceneName);
        m_stress.RunFrames(600);

        m_particles = new HeadlessHost(EngineOptions.ForTests());
        m_particles.Renderer.RecordFrames = false;
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 2, -10);
        m_system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        m_system.Seed = 5;
        m_system.MaxParticles = 2000;
        m_system.RateOverTime = 4000f;
        m_system.StartLifetime = new FloatRange(0.8f, 1.2f);
        m_system.Gravity = new Vector3(0, -9.8f, 0);
        m_system.StretchSeconds = 0.05f;
        m_system.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        m_particles.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_stress.Dispose();
        m_particles.Dispose();
    }

    /// <summary>One frame of the stress scene.</summary>
    [Benchmark]
    public long StressFrame()
    {
        m_stress.RunFrame();
        return m_stress.Renderer.FramesDrawn;
    }

    /// <summary>One frame with 2,000 live particles: simulation and the mesh rewrite.</summary>
    [Benchmark]
    public int Particles2000()
    {
        m_particles.RunFrame();
        return m_system.ParticleCount;
    }
}
