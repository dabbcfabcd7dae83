using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Rendering.Gallery;

/// <summary>
/// A probe of the race's rendering load: 14 car-sized shapes circling a loop with trails, rain
/// spray and skid marks, sun shadows, two lamps, fog and a top-view picture in a corner, the frame
/// rate uncapped and frame times logged (<see cref="FrameTimeProbe"/>).
/// </summary>
public static class RenderStressScene
{
    public const string SceneName = "RenderStress";

    public const int Cars = 14;

    public static void Build()
    {
        Application.TargetFrameRate = 0;
        var runtime = EngineRuntime.RequireCurrent();
        runtime.Render.Lighting.ShadowDistance = 150f;
        runtime.Render.Lighting.ShadowMapSize = 1024;
        // The probe measures the shadow map at every rendering quality, the low one too.
        runtime.Render.Lighting.ShadowMapAtLowDetail = true;

        var cameraObject = new SceneObject("Race Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<LowDetailShadow>();
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Palette.SceneFog;
        camera.FarClip = 600f;
        camera.Fog = new Fog(true, Palette.SceneFog, 60f, 260f);
        cameraObject.AddComponent<CameraDriver>();
        cameraObject.AddComponent<FrameTimeProbe>().Label = SceneName;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.6f, -1f, 0.4f)), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = Palette.SceneSun;
        light.Intensity = 0.85f;
        light.ShadowStrength = 0.7f;
        foreach (var z in new[] { -40f, 40f })
        {
            var lamp = new SceneObject("Lamp");
            lamp.Transform.Position = new Vector3(30f, 3f, z);
            var l = lamp.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = Palette.SceneLamp;
            l.Intensity = 2f;
            l.Range = 14f;
        }

        GalleryShapes.Shape("Ground", MeshBuilder.Plane(600f, 600f), new Material("Grass", Palette.SceneGrass), Vector3.Zero).GetComponent<MeshRenderer>()!.CastShadows = false;
        var road = new Material("Road", Palette.SceneAsphalt);
        road.SetFloat(ShaderProperties.Wetness, 0.6f);
        // Before the ground it lies on: the ground under it then fails the depth test rather than
        // being shaded (lamps, shadow, fog) and painted over, half the window's pixels.
        road.DrawOrder = -1;
        var outline = new SceneObject("Track").AddComponent<LineRenderer>();
        var points = new Vector3[400];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = StressCar.Evaluate(i * StressCar.LoopLength(StressCar.DefaultStraight, StressCar.DefaultRadius) / points.Length, StressCar.DefaultStraight, StressCar.DefaultRadius).Point + new Vector3(0f, 0.005f, 0f);
        }
        outline.SetPoints(points);
        outline.Loop = true;
        outline.Alignment = LineAlignment.Ground;
        outline.Width = 12f;
        outline.Material = road;
        outline.Color = Color.White;

        var marks = new SceneObject("Skid Marks").AddComponent<SkidMarks>();
        marks.Capacity = 2048;
        var body = GalleryShapes.Car();
        var paint = GalleryShapes.Paint("Paint", Palette.Accent, Palette.Text, Palette.Warning, Palette.Secondary, Palette.Cash, Palette.Text);
        Transform? leader = null;
        for (var i = 0; i < Cars; i++)
        {
            var car = new SceneObject($"Car {i}");
            var driver = car.AddComponent<StressCar>();
            driver.Distance = i * 9f;
            driver.Lane = ((i % 3) - 1) * 3f;
            driver.Speed = 38f + (i % 4);
            driver.Marks = marks;
            car.AddComponent<InterpolatedTransform>();
            var shape = GalleryShapes.Shape($"Car {i} Body", body, i % 2 == 0 ? paint : GalleryShapes.SecondPaint(paint), Vector3.Zero);
            shape.Transform.SetParent(car.Transform, worldPositionStays: false);
            var trail = car.AddComponent<TrailRenderer>();
            trail.Gradient = ColorGradient.Between(Palette.EffectGlow, Palette.EffectGlow.WithAlpha(0f));
            var spray = new SceneObject($"Car {i} Spray");
            spray.Transform.SetParent(car.Transform, worldPositionStays: false);
            spray.Transform.LocalPosition = new Vector3(0f, 0.3f, -2.4f);
            spray.Transform.LocalRotation = Transform.LookRotation(new Vector3(0f, 0.4f, -1f), Vector3.UnitY);
            var particles = spray.AddComponent<ParticleSystem>();
            particles.Seed = 100 + i;
            particles.RateOverTime = 8f;
            particles.StartLifetime = new FloatRange(0.6f, 1f);
            particles.StartSpeed = new FloatRange(2f, 4f);
            particles.StartSize = new FloatRange(0.6f, 0.9f);
            particles.SizeOverLifetime = (0.6f, 2.5f);
            particles.Gravity = new Vector3(0f, -3f, 0f);
            particles.StartColorA = particles.StartColorB = Palette.EffectSpray.WithAlpha(0.45f);
            particles.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
            particles.MaxParticles = 32;
            leader ??= car.Transform;
        }

        var chase = new SceneObject("Chase").AddComponent<VirtualCamera>();
        chase.Follow = leader;
        chase.LookAt = leader;
        chase.FollowOffset = new Vector3(0f, 6f, -14f);
        chase.Damping = new Vector3(0.3f, 0.3f, 0.6f);
        chase.FieldOfView = 55f;

        // The picture has the window pixels it is shown at: drawn larger, a third of its pixels
        // were shaded only to be thrown away when it was shrunk onto the window.
        var inset = new Rect(726, 1836, 360, 360);
        var pictureSize = Math.Clamp((int)MathF.Ceiling(inset.Width * runtime.ScreenSpace.Scale), 64, 512);
        var mapCamera = GalleryShapes.TopViewInset("Minimap Camera", new Vector3(0f, 50f, 0f), "Minimap", "Minimap", inset, pictureSize);
        mapCamera.OrthographicSize = 100f;
        mapCamera.NearClip = 1f;
        mapCamera.FarClip = 100f;
        mapCamera.ClearColor = Color.Clear;
    }

    /// <summary>Gives the runtime's lighting back its low-detail rule (no shadow map) when the probe's scene goes.</summary>
    private sealed class LowDetailShadow : Component
    {
        protected internal override void OnDestroy() => SceneObject.Runtime.Render.Lighting.ShadowMapAtLowDetail = false;
    }
}
