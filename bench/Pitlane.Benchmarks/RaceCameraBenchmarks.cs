/*
 * Measures four pieces of per-frame race camera work on a headless host, their allocations as well
 * as their time. Setup builds two cameras through the Camera helper, leaves one orbiting and
 * switches the other to the top view, and prepares fixed touches and a ring of map points. The
 * benchmarks reuse these objects, so camera and marker state carries over from one call to the
 * next. Each returns a value read from the object it drove, so the work has a visible result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;

namespace Pitlane.Benchmarks;

/// <summary>
/// The race camera's work in one displayed frame: the orbit turned by a dragging finger, the top
/// view following its car, the tap detector and the track map's four markers moved by the
/// simulation. None of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class RaceCameraBenchmarks
{
    private HeadlessHost m_host = null!;
    private RacingCamera m_orbit = null!;
    private RacingCamera m_top = null!;
    private CarTapping m_tapping = null!;
    private Minimap m_map = null!;
    private Touch[] m_drag = [];
    private Touch[] m_tap = [];
    private int m_step;

    [GlobalSetup]
    public void Setup()
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        m_host = new HeadlessHost(EngineOptions.ForTests());
        m_host.Renderer.RecordFrames = false;
        m_orbit = Camera(out _);
        m_top = Camera(out var cars);
        // The global camera and the double-tap permission are set before DoubleTapped, which puts
        // this camera in the top view that TopViewFrame measures.
        m_top.m_globalCamera = new GlobalCamera { QuadScale = new Vector3(1000f, 1800f, 1f) };
        m_top.m_allowedToDoubleTap = true;
        m_top.DoubleTapped(true);
        cars[0].Position = new Vector3(300f, 0f, 120f);
        m_tapping = new CarTapping(m_top, static () => (int)Pitlane.Game.Player.TutorialState.DONE);
        m_drag = [new Touch(0, TouchPhase.Moved, new Vector2(200f, 300f), new Vector2(3f, 0f))];
        m_tap = [new Touch(0, TouchPhase.Stationary, new Vector2(200f, 300f), Vector2.Zero)];
        // The points have indices 0 to 1000, matching the modulo 1001 in MinimapMarkers; the last
        // lies at 6.0 radians, a little short of a full turn.
        m_map = new Minimap(new EventService())
        {
            mapPositions = [.. Enumerable.Range(0, 1001).Select(i => new Vector3(MathF.Cos(i * 0.006f) * 400f, MathF.Sin(i * 0.006f) * 300f, Minimap.RaceLineDepth))],
        };
        m_host.RunFrames(2);
    }

    // A race camera over four bare cars, each with its free-look, following the first.
    private static RacingCamera Camera(out Transform[] cars)
    {
        var display = new CarDisplayModel
        {
            RacingCarsTransforms = new Transform?[4],
            VirtualCarCam = new FreeLookCamera?[4],
        };
        cars = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var car = new SceneObject("Car " + i);
            car.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            cars[i] = car.Transform;
            display.RacingCarsTransforms[i] = car.Transform;
            var look = new SceneObject("Look", car.Transform).AddComponent<FreeLookCamera>();
            look.Follow = car.Transform;
            display.VirtualCarCam[i] = look;
        }

        var camera = new RacingCamera(new EventService(), null, display);
        camera.Init(null, null);
        camera.SwitchCameraTarget(0);
        return camera;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public float OrbitDragFrame()
    {
        m_orbit.UpdateTouches(m_drag);
        m_orbit.UpdateCamera(0.02f);
        m_orbit.OnFrame(1f / 60f);
        return m_orbit.m_distance;
    }

    [Benchmark]
    public float TopViewFrame()
    {
        m_top.UpdateTouches([]);
        m_top.UpdateCamera(0.02f);
        m_top.OnFrame(1f / 60f);
        return m_top.TopViewPosition.X;
    }

    [Benchmark]
    public bool TapFrame()
    {
        m_tapping.OnFrame(m_tap, 1080);
        return m_tapping.tapped;
    }

    [Benchmark]
    public int MinimapMarkers()
    {
        // Steps of 7 modulo 1001 return to the start after 143 calls, since 7 times 143 is 1001.
        m_step = (m_step + 7) % 1001;
        for (var car = 0; car < Minimap.MarkerCount; car++)
        {
            // Markers sit 40 points apart and wrap round, and places stay within 1 to 14. At
            // m_step 994, car 3 gets point (994 + 120) % 1001 = 113 and place 1 + (9 + 3) % 14 =
            // 13.
            m_map.UpdateCarPosition((m_step + (car * 40)) % 1001, car, 1 + ((m_step / 100) + car) % 14, pitStop: false);
        }

        m_map.UpdatePastilleActiveStatus();
        return m_map.carOrder[0];
    }
}
