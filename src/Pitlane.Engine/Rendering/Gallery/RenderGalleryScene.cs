/*
 * Builds a fixed demo scene in one pass and keeps no state of its own. Build sets up the cameras,
 * lights, ground, roads and two standing cars, then calls Effects for the particles and the
 * circling runner. Effects returns the runner's transform, which the map marker follows, so the
 * marker canvas comes last, once both the map camera and the runner exist. Place gives the main
 * camera, lights and emitters their position and facing, while solid shapes go through
 * GalleryShapes. After Build returns, motion comes from components such as GalleryCircler.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Engine.Rendering.PostEffects;

namespace Pitlane.Engine.Rendering.Gallery;

/// <summary>
/// A scene showing every rendering mechanism at once, for eyeballing the renderer in a window and
/// in screenshots: two painted car shapes casting sun shadows, a wet and a dry road, a lamp's pool
/// of light, fog toward the horizon, a top view drawn into a picture with a marker its camera draws.
/// </summary>
public static class RenderGalleryScene
{
    public const string SceneName = "RenderGallery";

    public static void Build()
    {
        var camera = Place(new SceneObject("Gallery Camera") { Tag = Camera.MainCameraTag }, new Vector3(-4.5f, 7.5f, -15f), new Vector3(-1.5f, 0.5f, 6f)).AddComponent<Camera>();
        camera.ClearColor = Palette.SceneFog;
        camera.FieldOfView = 56f;
        camera.FarClip = 400f;
        // The fog takes the same colour as ClearColor, so distant ground fades into the background
        // instead of ending in a visible edge. Change the two together.
        camera.Fog = new Fog(true, Palette.SceneFog, 25f, 140f);
        camera.PostEffects.Add(new ColorGradeEffect { Contrast = 1.08f, Saturation = 1.1f });
        camera.PostEffects.Add(new VignetteEffect { Intensity = 0.7f, Smoothness = 0.55f });

        // A top view drawn into a picture, shown in a corner (the minimap's way).
        var map = GalleryShapes.TopViewInset("Map Camera", new Vector3(-3f, 40f, 8f), "Gallery Map", "Map Inset", new Rect(746, 1816, 340, 340));
        map.OrthographicSize = 14f;
        // The camera hangs 40 above the ground looking straight down, so the far clip must stay
        // above 40 or the ground drops out of the picture.
        map.FarClip = 80f;
        map.ClearColor = Palette.Panel.WithAlpha(0.85f);

        // Position zero makes Place read the second vector as a direction, here downward. Moved
        // off the origin, the same vector would be taken as a point to look at and the sunlight
        // would turn.
        var sun = Place(new SceneObject("Sun"), Vector3.Zero, new Vector3(-0.8f, -0.75f, 0.35f)).AddComponent<Light>();
        sun.Color = Palette.SceneSun;
        sun.Intensity = 0.9f;
        sun.ShadowStrength = 0.75f;
        var lamp = Place(new SceneObject("Lamp"), new Vector3(5.5f, 2.2f, 6f), Vector3.Zero).AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = Palette.SceneLamp;
        lamp.Intensity = 2.2f;
        lamp.Range = 7f;

        GalleryShapes.Shape("Ground", MeshBuilder.Plane(400f, 400f), new Material("Grass", Palette.SceneGrass), Vector3.Zero);
        var dry = new Material("Road Dry", Palette.SceneAsphalt);
        dry.SetFloat(ShaderProperties.Smoothness, 0.1f);
        var wet = new Material("Road Wet", Palette.SceneAsphalt);
        wet.SetFloat(ShaderProperties.Wetness, 1f);
        GalleryShapes.Shape("Road", MeshBuilder.Box(new Vector3(7f, 0.02f, 200f)), dry, new Vector3(0f, 0.01f, 90f));
        // Both road boxes are equally thick, so a centre at 0.012 against 0.01 puts the wet
        // surface 2 mm above the dry one. At equal heights the two faces would coincide and
        // flicker where they overlap.
        GalleryShapes.Shape("Wet Road", MeshBuilder.Box(new Vector3(7f, 0.02f, 14f)), wet, new Vector3(0f, 0.012f, 12f));
        var lampPost = new Material("Lamp Glass", Palette.SceneLamp);
        lampPost.SetColor(ShaderProperties.EmissionColor, Palette.SceneLamp);
        // Repeats the lamp's position so the glowing box sits where the light comes from; move
        // both together.
        GalleryShapes.Shape("Lamp Bulb", MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.3f)), lampPost, new Vector3(5.5f, 2.2f, 6f));

        var car = GalleryShapes.Car();
        var first = GalleryShapes.Paint("Paint First", Palette.Accent, Palette.Text, Palette.Warning, Palette.Secondary, Palette.Cash, Palette.Text);
        // Cloned from the finished first paint, so it carries both colour sets and differs only in
        // its switch. Car A therefore shows Accent, Text and Warning, and Car B shows Secondary,
        // Cash and Text, on one shared mesh.
        var second = GalleryShapes.SecondPaint(first);
        GalleryShapes.Shape("Car A", car, first, new Vector3(-1.6f, 0f, 2f), 10f);
        GalleryShapes.Shape("Car B", car, second, new Vector3(1.8f, 0f, 5f), -15f);
        var runner = Effects();

        // The map's camera draws a marker over the circling car into its picture (the minimap's markers).
        var markers = Ui.UiFactory.Canvas("Map Markers", mode: Ui.CanvasScaleMode.ConstantPixelSize);
        markers.RenderMode = Ui.CanvasRenderMode.ScreenSpaceCamera;
        // Ties the canvas to the map camera, so the marker lands in the 256-pixel picture and not
        // on the window. At 30 pixels it covers about 12 percent of the picture's width.
        markers.WorldCamera = map;
        var marker = Ui.UiFactory.Image(markers, "Runner Marker", Palette.Accent);
        marker.RectTransform.SizeDelta = new Vector2(30f, 30f);
        marker.SceneObject.AddComponent<Ui.WorldFollower>().Target = runner;
        Ui.UiFactory.Label(marker, "Runner Place", "1", 24f, Palette.Text, Text.TextAlignment.MiddleCenter).RectTransform.Stretch();
    }

    private static Transform Effects()
    {
        // Engine smoke: rises, grows and fades.
        var smoke = Place(new SceneObject("Smoke"), new Vector3(-1.8f, 0.5f, -0.4f), new Vector3(-1.8f, 3f, -0.6f)).AddComponent<ParticleSystem>();
        smoke.Seed = 11;
        smoke.RateOverTime = 14f;
        smoke.StartLifetime = new FloatRange(2f, 3f);
        smoke.StartSpeed = new FloatRange(0.5f, 1.1f);
        smoke.StartSize = new FloatRange(0.5f, 0.8f);
        smoke.SizeOverLifetime = (1f, 3.2f);
        // The positive y makes this an upward pull, with a slight drift toward +x, so the smoke
        // keeps rising after its slow start.
        smoke.Gravity = new Vector3(0.25f, 0.5f, 0f);
        smoke.StartColorA = Palette.EffectSmoke.WithAlpha(0.8f);
        smoke.StartColorB = Palette.EffectSmoke.WithAlpha(0.55f);
        smoke.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));

        // Sparks: fast, stretched, falling, added light.
        var sparks = Place(new SceneObject("Sparks"), new Vector3(2.6f, 0.25f, 2.6f), new Vector3(1.5f, 1.2f, 0.5f)).AddComponent<ParticleSystem>();
        sparks.Seed = 12;
        sparks.RateOverTime = 60f;
        sparks.SpreadAngle = 40f;
        sparks.StartLifetime = new FloatRange(0.3f, 0.7f);
        sparks.StartSpeed = new FloatRange(4f, 8f);
        sparks.StartSize = FloatRange.Constant(0.06f);
        // Streak length follows speed: at 4 to 8 units per second, 0.05 seconds gives about 0.2 to
        // 0.4 units.
        sparks.StretchSeconds = 0.05f;
        sparks.Gravity = new Vector3(0f, -9.8f, 0f);
        sparks.StartColorA = Palette.EffectSpark;
        sparks.StartColorB = Palette.Warning;
        sparks.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        sparks.Material = new Material("Sparks", Color.White, MaterialKind.Particle) { Additive = true, Texture = EffectTextures.Disc };

        // Spray thrown up behind the second car, as in the rain.
        var spray = Place(new SceneObject("Spray"), new Vector3(2.4f, 0.3f, 2.7f), new Vector3(2.6f, 0.8f, -1f)).AddComponent<ParticleSystem>();
        spray.Seed = 13;
        spray.RateOverTime = 30f;
        spray.SpreadAngle = 20f;
        spray.StartLifetime = new FloatRange(0.5f, 0.9f);
        spray.StartSpeed = new FloatRange(2f, 4f);
        spray.StartSize = new FloatRange(0.4f, 0.7f);
        spray.SizeOverLifetime = (0.6f, 2.4f);
        spray.Gravity = new Vector3(0f, -3f, 0f);
        spray.StartColorA = spray.StartColorB = Palette.EffectSpray.WithAlpha(0.5f);
        spray.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));

        // A small car circling with a glowing trail and skid marks, its ground cursor and blob shadow.
        var marks = new SceneObject("Skid Marks").AddComponent<SkidMarks>();
        marks.Width = 0.35f;
        var runner = new SceneObject("Runner");
        var circler = runner.AddComponent<GalleryCircler>();
        circler.Centre = new Vector3(-7f, 0f, 13f);
        circler.Radius = 4f;
        circler.Marks = marks;
        runner.AddComponent<InterpolatedTransform>();
        var body = GalleryShapes.Shape("Runner Body", MeshBuilder.Box(new Vector3(0.9f, 0.4f, 1.8f)), new Material("Runner", Palette.Secondary), Vector3.Zero);
        // The body takes its offset from the runner, which the circler moves and turns; the local
        // position set next lifts it clear of the ground.
        body.Transform.SetParent(runner.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        // The runner's BlobShadow darkens the ground instead, so a sun shadow would double it.
        body.GetComponent<MeshRenderer>()!.CastShadows = false;
        var trail = runner.AddComponent<TrailRenderer>();
        // At the default 0.9 radians per second and radius 4 the runner covers 3.6 units a second,
        // so the trail is about 5 units long, a fifth of the circle.
        trail.Lifetime = 1.4f;
        trail.StartWidth = 0.35f;
        trail.MaxPoints = 96;
        trail.Gradient = ColorGradient.Between(Palette.EffectGlow, Palette.EffectGlow.WithAlpha(0f));
        var cursor = new SceneObject("Ground Cursor");
        cursor.Transform.SetParent(runner.Transform, worldPositionStays: false);
        cursor.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var sprite = cursor.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2.2f, 2.8f);
        sprite.Color = Palette.Success.WithAlpha(0.6f);
        runner.AddComponent<BlobShadow>().Size = new Vector2(1.4f, 2.4f);

        // The circle's outline on the ground.
        var outline = new SceneObject("Outline").AddComponent<LineRenderer>();
        var points = new Vector3[1001];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(-7f + (MathF.Cos(a) * 5.2f), 0.03f, 13f + (MathF.Sin(a) * 5.2f));
        }
        outline.SetPoints(points);
        outline.Loop = true;
        outline.Alignment = LineAlignment.Ground;
        outline.Width = 0.12f;
        outline.Color = Palette.Text;
        return runner.Transform;
    }

    /// <summary>
    /// The last vector has three readings. Zero leaves the rotation untouched, as for the lamp;
    /// with a position of exactly zero it is a direction, normalised first; otherwise it is a world
    /// point to face. The smoke, at (-1.8, 0.5, -0.4) and given (-1.8, 3, -0.6), thus faces along
    /// (0, 2.5, -0.2), almost straight up. An object cannot be aimed at the world origin this way.
    /// </summary>
    private static SceneObject Place(SceneObject obj, Vector3 position, Vector3 lookAtOrDirection)
    {
        obj.Transform.Position = position;
        if (position == Vector3.Zero && lookAtOrDirection != Vector3.Zero)
        {
            obj.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(lookAtOrDirection), Vector3.UnitY);
        }
        else if (lookAtOrDirection != Vector3.Zero)
        {
            obj.Transform.LookAt(lookAtOrDirection);
        }
        return obj;
    }
}
