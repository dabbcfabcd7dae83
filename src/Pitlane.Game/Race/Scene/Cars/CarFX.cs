using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>
/// A car's effects: its trail, the boost burst, smokes, drive-mode streaks, the cursor on the
/// ground, rain spray and the light it casts on a wet road. It holds no race logic: the car
/// display and the AI driving say what to show.
/// </summary>
public sealed class CarFX : Component
{
    public enum GradientType
    {
        player = 0,
        opponent = 1,
        regular = 2,
    }

    public const string DamagedMotorName = "Smoke_Damaged_Motor";

    public TrailRenderer? carTrail;
    public ParticleSystem? pushToPassFX;
    public ParticleSystem? smokeBroken;
    public ParticleSystem? smokeDamagedMotor;
    public ParticleSystem[] smokeBurnTires = [];
    public TrailRenderer[] driveModeTrail = [];
    public ParticleSystem[] rainParticles = [];

    public ColorGradient playerGradient = ColorGradient.Between(Palette.Success, Palette.Success.WithAlpha(0f));
    public ColorGradient opponentGradient = ColorGradient.Between(Palette.Accent, Palette.Accent.WithAlpha(0f));
    public ColorGradient regularGradient = ColorGradient.Between(Palette.Text.WithAlpha(0.6f), Palette.Text.WithAlpha(0f));
    public ColorGradient playerGradientFX = ColorGradient.Between(Palette.Credits, Palette.Success.WithAlpha(0f));
    public ColorGradient opponentGradientFX = ColorGradient.Between(Palette.Credits, Palette.Accent.WithAlpha(0f));
    public ColorGradient regularGradientFX = ColorGradient.Between(Palette.Credits, Palette.Secondary.WithAlpha(0f));

    public Color targetedPlayerColor = Palette.Success.WithAlpha(0.7f);
    public Color untargetedPlayerColor = Palette.Secondary.WithAlpha(0.7f);
    public Color opponentColor = Palette.Accent.WithAlpha(0.7f);

    /// <summary>The marker on the ground under the car.</summary>
    public SpriteRenderer? groundCursor;

    /// <summary>The light the car throws on a wet road.</summary>
    public Light? lightCars;

    public Color CursorColor => groundCursor?.Color ?? Color.Clear;

    public bool GroundLightOn => lightCars is not null && lightCars.SceneObject.ActiveSelf;

    /// <summary>
    /// How many cars' lights shine at once: the one whose pool covers most of the picture (see
    /// <see cref="PoolRank"/>); a second lamp cost about a twentieth of the rain frame's processor
    /// time and, ranked this way, the one pool in sight keeps the wet road's look. Every lit pixel of the wet road works out each shining lamp (eight
    /// at most, and which eight was the scene's order), so fourteen lamps cost the software
    /// renderer more than the rest of the rain; a lamp more than a few car lengths away lights a
    /// patch of road too small to see.
    /// </summary>
    public const int ShiningLights = 1;

    private static readonly List<CarFX> s_cars = [];
    // The frame and camera the ranks were worked out for: a new scene or engine starts counting frames again.
    private static long s_rankedFrame = -1;
    private static readonly WeakReference<Camera?> s_rankedCamera = new(null);
    private float _poolRank;

    protected override void Awake()
    {
        s_cars.Add(this);
        ResetEffects();
        // The cursor first shows at lights out: its ring's program and picture are readied as
        // the race loads rather than on that frame.
        groundCursor?.ReadyAhead();
    }

    protected override void OnDestroy() => s_cars.Remove(this);

    protected override void LateUpdate()
    {
        if (lightCars is not { } own || !own.SceneObject.ActiveSelf || Camera.Main is not { } camera)
        {
            return;
        }
        if (s_rankedFrame != Time.FrameCount || !s_rankedCamera.TryGetTarget(out var ranked) || ranked != camera)
        {
            s_rankedFrame = Time.FrameCount;
            s_rankedCamera.SetTarget(camera);
            RankPools(camera);
        }
        var better = 0;
        foreach (var other in s_cars)
        {
            if (other != this && other.lightCars is { } lamp && lamp.SceneObject.ActiveInHierarchy
                && other._poolRank < _poolRank)
            {
                better++;
            }
        }
        own.Enabled = better < ShiningLights;
    }

    /// <summary>
    /// Orders the lamps' pools for a camera, lower first, by how much of the pool the camera
    /// sees: its middle (the road under the lamp) and four points at <paramref name="radius"/>
    /// along and across <paramref name="ahead"/> each count when they are in the picture and no
    /// car stands between them and the camera. A pool ranks by the points seen over its depth along
    /// the view squared, as it covers the picture; one with no point seen ranks after every seen
    /// one, by distance. Behind the player's car the camera sits beside or over the car
    /// behind, whose pool is under the camera, off the window's edge or under the player's car:
    /// nearest of all, and hardly seen.
    /// </summary>
    public static float PoolRank(Camera camera, float aspect, Vector3 pool, Vector3 ahead, float radius)
    {
        var across = Vector3.Cross(Vector3.UnitY, ahead);
        var eye = camera.Transform.Position;
        var seen = 0;
        foreach (var step in (ReadOnlySpan<Vector3>)[Vector3.Zero, ahead, -ahead, across, -across])
        {
            var point = pool + (step * radius);
            var view = camera.WorldToViewportPoint(point, aspect);
            if (view.Z > camera.NearClip && view.Z < camera.FarClip && view.X is >= 0f and <= 1f && view.Y is >= 0f and <= 1f
                && !HiddenByCar(eye, point))
            {
                seen++;
            }
        }
        // What the pool covers of the picture shrinks with the square of its depth.
        var depth = MathF.Max(Vector3.Dot(pool - eye, camera.Transform.Forward), camera.NearClip);
        return seen > 0 ? -seen / (depth * depth) : Vector3.Distance(pool, eye);
    }

    // Where the light is over half of its brightest, on the road under a lamp at the car's height.
    private const float PoolRadiusOfRange = 0.29f;

    private static bool HiddenByCar(Vector3 eye, Vector3 point)
    {
        var toPoint = point - eye;
        var length = toPoint.Length();
        return length > 1e-3f
            && Physics.Raycast(new Ray(eye, toPoint / length), length, 1 << CarBuilder.CarLayer, out _);
    }

    // Once a frame for every car: each lamp counts the lamps ranked before its own.
    private static void RankPools(Camera camera)
    {
        var screen = Screen.Space;
        var aspect = screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 1f;
        foreach (var car in s_cars)
        {
            if (car.lightCars is { } lamp && lamp.SceneObject.ActiveInHierarchy)
            {
                var at = lamp.Transform.Position;
                var ahead = car.Transform.Forward with { Y = 0f };
                ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
                car._poolRank = PoolRank(camera, aspect, new Vector3(at.X, car.Transform.Position.Y, at.Z), ahead, lamp.Range * PoolRadiusOfRange);
            }
        }
    }

    /// <summary>The state a car starts in: regular colours, no trails, no cursor, dry, no light.</summary>
    public void ResetEffects()
    {
        smokeDamagedMotor ??= FindSmoke();
        SetFXGradient(GradientType.regular);
        EnableQualifTrailEmission(false);
        EnableDriveModeTrailEmission(false);
        EnableGroundCursor(false);
        EnableRainParticles((int)Weather.Sunny);
        lightCars?.SceneObject.SetActive(false);
    }

    public void SetFXGradient(GradientType type)
    {
        switch (type)
        {
            case GradientType.player:
                Colour(playerGradient, playerGradientFX, targetedPlayerColor);
                break;
            case GradientType.opponent:
                Colour(opponentGradient, opponentGradientFX, opponentColor);
                break;
            case GradientType.regular:
                Colour(regularGradient, regularGradientFX, Color.Clear);
                break;
        }
    }

    public void SetPushToPassFXDuration(float duration)
    {
        if (pushToPassFX is not null)
        {
            pushToPassFX.Duration = duration;
        }
    }

    public void EnableQualifTrailEmission(bool value)
    {
        if (carTrail is not null)
        {
            carTrail.Emitting = value;
        }
    }

    public void EnableDriveModeTrailEmission(bool value)
    {
        foreach (var trail in driveModeTrail)
        {
            trail.Emitting = value;
        }
    }

    public void EnableDriveModeTrail(bool value)
    {
        foreach (var trail in driveModeTrail)
        {
            trail.Enabled = value;
        }
    }

    public void PlayPushToPassFX(bool value) => Play(pushToPassFX, value);

    public void PlayBrokenCarFX(bool value)
    {
        if (smokeBroken is null || value == smokeBroken.IsPlaying)
        {
            return;
        }

        if (value)
        {
            PlayNearBrokenCarFX(false);
        }

        Play(smokeBroken, value);
    }

    public void PlayNearBrokenCarFX(bool value)
    {
        if (smokeDamagedMotor is null || value == smokeDamagedMotor.IsPlaying)
        {
            return;
        }

        Play(smokeDamagedMotor, value);
    }

    public void PlayBurnTireCarFX(bool value)
    {
        foreach (var smoke in smokeBurnTires)
        {
            Play(smoke, value);
        }
    }

    public void SetPlayerCursorColor(bool selected)
    {
        if (groundCursor is not null)
        {
            groundCursor.Color = selected ? targetedPlayerColor : untargetedPlayerColor;
        }
    }

    public void EnableGroundCursor(bool value)
    {
        if (groundCursor is not null)
        {
            groundCursor.Enabled = value;
        }
    }

    /// <summary>The spray's two start colours (a puff takes one between them).</summary>
    public static readonly Color SprayColorA = Palette.SkyHorizon.WithAlpha(0.7f);

    /// <inheritdoc cref="SprayColorA"/>
    public static readonly Color SprayColorB = Palette.Text.WithAlpha(0.5f);

    /// <summary>The share of spray puffs the low rendering quality throws up.</summary>
    public const float LowQualitySprayShare = 0.5f;

    /// <summary>
    /// The share of spray puffs thrown up at the window's rendering quality (1 at the full one). At
    /// the low quality, for software renderers, the pack's spray was the largest cost of a frame in
    /// heavy rain: each layer of each pixel of it is blended. Half as many puffs, each as opaque
    /// as two laid on one another, read as the same plume. Set by the window before a race.
    /// </summary>
    public static float SprayShare { get; set; } = 1f;

    /// <summary>The rain spray for a weather: none in the dry, 4 a second in light rain, 8 in heavy rain, 2 after rain.</summary>
    public void EnableRainParticles(int current) => EnableRainParticles(current, SprayShare);

    /// <summary>
    /// The rain spray for a weather, thrown up in <paramref name="share"/> of its puffs, each then
    /// as opaque as 1 / <paramref name="share"/> full puffs laid on one another.
    /// </summary>
    public void EnableRainParticles(int current, float share)
    {
        var (play, rate) = current switch
        {
            (int)Weather.Sunny => (false, 0f),
            (int)Weather.LittleRain => (true, 4f),
            (int)Weather.HeavyRain => (true, 8f),
            (int)Weather.AfterRain => (true, 2f),
            _ => (true, 0f),
        };
        share = Math.Clamp(share, 0.1f, 1f);
        foreach (var spray in rainParticles)
        {
            Play(spray, play);
            spray.RateOverTime = rate * share;
            spray.EmissionEnabled = play;
            spray.StartColorA = Layered(SprayColorA, share);
            spray.StartColorB = Layered(SprayColorB, share);
        }
    }

    /// <summary>A colour as opaque as 1 / <paramref name="share"/> layers of it laid on one another.</summary>
    public static Color Layered(Color colour, float share) =>
        share >= 1f ? colour : colour.WithAlpha(1f - MathF.Pow(1f - colour.A, 1f / share));

    /// <summary>The ground light shines in light and heavy rain only.</summary>
    public void EnableGroundLight(int current) =>
        lightCars?.SceneObject.SetActive(current is (int)Weather.LittleRain or (int)Weather.HeavyRain);

    private static void Play(ParticleSystem? effect, bool value)
    {
        if (effect is null)
        {
            return;
        }

        if (value)
        {
            effect.Play();
        }
        else
        {
            effect.Stop();
        }
    }

    private ParticleSystem? FindSmoke()
    {
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (system.SceneObject.Name == DamagedMotorName)
            {
                return system;
            }
        }

        return null;
    }

    private void Colour(ColorGradient trail, ColorGradient burst, Color cursor)
    {
        if (carTrail is not null)
        {
            carTrail.Gradient = trail;
        }

        if (pushToPassFX is not null)
        {
            pushToPassFX.ColorOverLifetime = burst;
        }

        if (groundCursor is not null)
        {
            groundCursor.Color = cursor;
        }
    }
}
