using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>Dresses a car with its effects: cursor, ground light, spray, smokes, boost burst and trails.</summary>
public static class CarFXBuilder
{
    public const string CursorName = "Ground Cursor";
    public const string LightName = "Car Light";

    public static CarFX Build(SceneObject root, CarShape shape)
    {
        var length = shape.Sections[^1].Z - shape.Sections[0].Z;
        var rear = shape.Sections[0].Z;
        var fx = new SceneObject("Car FX", root.Transform);

        var cursorObject = new SceneObject(CursorName, fx.Transform);
        cursorObject.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        var cursor = cursorObject.AddComponent<SpriteRenderer>();
        cursor.Size = new Vector2(3.4f, length + 2.2f);
        cursor.Texture = CursorPicture.Ring;
        // Close behind the player's car the ring's empty middle and corners were most of the picture.
        cursor.Shape = CursorPicture.Shape;

        var light = new SceneObject(LightName, fx.Transform);
        light.Transform.LocalPosition = new Vector3(0f, 1.4f, shape.Sections[^1].Z + 4f);
        var point = light.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = Palette.HeadLight;
        point.Intensity = 2.4f;
        point.Range = 16f;
        // Its pool is on the road; close behind the car ahead it would light that car's rear white.
        point.LightsPaint = false;

        var effects = root.AddComponent<CarFX>();
        effects.groundCursor = cursor;
        effects.lightCars = point;
        effects.rainParticles =
        [
            Spray(fx, "Spray L", new Vector3(-shape.Track, 0.2f, shape.RearAxle - shape.WheelRadius)),
            Spray(fx, "Spray R", new Vector3(shape.Track, 0.2f, shape.RearAxle - shape.WheelRadius)),
        ];
        effects.smokeBurnTires =
        [
            Smoke(fx, "Tyre Smoke L", new Vector3(-shape.Track, 0.2f, shape.RearAxle), Palette.Concrete, 0.9f, playOnAwake: true),
            Smoke(fx, "Tyre Smoke R", new Vector3(shape.Track, 0.2f, shape.RearAxle), Palette.Concrete, 0.9f, playOnAwake: true),
        ];
        effects.smokeBroken = Smoke(fx, "Smoke Broken", new Vector3(0f, 0.9f, shape.FrontAxle - 0.4f), Palette.CarbonDark, 1.6f, playOnAwake: false);
        effects.smokeDamagedMotor = Smoke(fx, CarFX.DamagedMotorName, new Vector3(0f, 0.9f, shape.FrontAxle - 0.4f), Palette.ConcreteDark, 0.8f, playOnAwake: false);
        effects.pushToPassFX = Boost(fx, new Vector3(0f, 0.45f, rear - 0.1f));
        effects.driveModeTrail =
        [
            Trail(fx, "Drive Mode L", new Vector3(-shape.Track - 0.15f, 0.55f, rear), 0.12f, 0.5f),
            Trail(fx, "Drive Mode R", new Vector3(shape.Track + 0.15f, 0.55f, rear), 0.12f, 0.5f),
        ];
        effects.carTrail = Trail(fx, "Trail", new Vector3(0f, 0.25f, rear), 0.9f, 2.5f);
        effects.ResetEffects();
        return effects;
    }

    private static ParticleSystem Particles(SceneObject parent, string name, Vector3 at, Vector3 facing)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = Transform.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Stop(clear: true);
        return system;
    }

    // Mist thrown up and back by a rear wheel. Short-lived and not grown too large: behind the
    // player's car the camera looks through every wheel's cloud, and a software renderer pays
    // for each layer of each pixel of it. A puff is gone before it grows largest and faintest
    // (the end of its life cost the most pixels and showed least), and fades as it nears the
    // lens; a little more opaque while it lives, to read as thick.
    private static ParticleSystem Spray(SceneObject parent, string name, Vector3 at)
    {
        var spray = Particles(parent, name, at, new Vector3(0f, 0.5f, -1f));
        spray.StartLifetime = new FloatRange(0.6f, 0.9f);
        spray.StartSpeed = new FloatRange(3f, 5f);
        spray.StartSize = new FloatRange(1.2f, 2f);
        spray.SizeOverLifetime = (1f, 1.7f);
        spray.StartColorA = CarFX.SprayColorA;
        spray.StartColorB = CarFX.SprayColorB;
        spray.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.3f, Color.White.WithAlpha(0.8f)), (0.75f, Color.White.WithAlpha(0f)));
        spray.NearFade = 6f;
        spray.CutCorners = true;
        spray.SpreadAngle = 30f;
        spray.Gravity = new Vector3(0f, -2f, 0f);
        spray.MaxParticles = 40;
        return spray;
    }

    private static ParticleSystem Smoke(SceneObject parent, string name, Vector3 at, Color colour, float size, bool playOnAwake)
    {
        var smoke = Particles(parent, name, at, new Vector3(0f, 1f, -0.6f));
        smoke.StartLifetime = new FloatRange(1f, 1.8f);
        smoke.StartSpeed = new FloatRange(0.8f, 1.6f);
        smoke.StartSize = new FloatRange(size * 0.7f, size);
        smoke.SizeOverLifetime = (1f, 3f);
        smoke.StartColorA = colour.WithAlpha(0.6f);
        smoke.StartColorB = colour.WithAlpha(0.4f);
        smoke.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        smoke.RateOverTime = 14f;
        smoke.SpreadAngle = 35f;
        smoke.Gravity = new Vector3(0f, 0.6f, 0f);
        smoke.MaxParticles = 40;
        smoke.CutCorners = true;
        if (playOnAwake)
        {
            smoke.Play();
        }

        return smoke;
    }

    // Hot sparks and glow out of the exhaust while the car boosts.
    private static ParticleSystem Boost(SceneObject parent, Vector3 at)
    {
        var boost = Particles(parent, "Push To Pass", at, -Vector3.UnitZ);
        boost.StartLifetime = new FloatRange(0.25f, 0.5f);
        boost.StartSpeed = new FloatRange(4f, 8f);
        boost.StartSize = new FloatRange(0.25f, 0.5f);
        boost.StartColorA = Palette.Warning;
        boost.StartColorB = Palette.Accent;
        boost.RateOverTime = 50f;
        boost.SpreadAngle = 12f;
        boost.StretchSeconds = 0.04f;
        boost.MaxParticles = 60;
        boost.Material.Additive = true;
        return boost;
    }

    private static TrailRenderer Trail(SceneObject parent, string name, Vector3 at, float width, float lifetime)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        var trail = obj.AddComponent<TrailRenderer>();
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.Lifetime = lifetime;
        trail.MinVertexDistance = 0.8f;
        trail.Gradient = ColorGradient.Between(Palette.Secondary.WithAlpha(0.8f), Palette.Secondary.WithAlpha(0f));
        trail.Emitting = false;
        return trail;
    }
}

/// <summary>The ground cursor's picture: the effects' soft ring, white so that its colour tints it.</summary>
public static class CursorPicture
{
    public const int Size = EffectTextures.RingSize;
    public const float Radius = EffectTextures.RingRadius;
    public const float Thickness = EffectTextures.RingThickness;

    // The ring's soft edges reach half a pixel past it, and filtering one pixel more.
    private const float Margin = 2f;

    private static readonly Lazy<Mesh> s_shape = new(() => MeshBuilder.Annulus((Radius - Thickness - Margin) / Size, (Radius + Margin) / Size));

    public static RgbaImage Ring => EffectTextures.Ring;

    /// <summary>The flat ring that holds every visible pixel of <see cref="Ring"/>.</summary>
    public static Mesh Shape => s_shape.Value;
}
