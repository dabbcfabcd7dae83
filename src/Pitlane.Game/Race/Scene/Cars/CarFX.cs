using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>
/// One effect of a car (a particle burst, a smoke, a trail): whether it plays, whether and how
/// fast it emits, and its colours. The car's effect objects follow it.
/// </summary>
public sealed class CarEffect
{
    public CarEffect(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool Playing { get; private set; }

    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds one burst lasts.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The colour over the effect's life, start and end.</summary>
    public (Color Start, Color End) Gradient { get; set; } = (Color.White, Color.White.WithAlpha(0f));

    /// <summary>The scene object that shows the effect, if the car has one.</summary>
    public SceneObject? Shown { get; set; }

    public void Play()
    {
        Playing = true;
        Shown?.SetActive(true);
    }

    public void Stop()
    {
        Playing = false;
        Shown?.SetActive(false);
    }
}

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

    public CarEffect carTrail = new("Trail");
    public CarEffect pushToPassFX = new("Push To Pass");
    public CarEffect smokeBroken = new("Smoke Broken");
    public CarEffect? smokeDamagedMotor;
    public CarEffect[] smokeBurnTires = [new("Tyre Smoke L"), new("Tyre Smoke R")];
    public CarEffect[] driveModeTrail = [new("Drive Mode L"), new("Drive Mode R")];
    public CarEffect[] rainParticles = [new("Spray L"), new("Spray R")];

    public (Color, Color) playerGradient = (Palette.Success, Palette.Success.WithAlpha(0f));
    public (Color, Color) opponentGradient = (Palette.Accent, Palette.Accent.WithAlpha(0f));
    public (Color, Color) regularGradient = (Palette.Text, Palette.Text.WithAlpha(0f));
    public (Color, Color) playerGradientFX = (Palette.Credits, Palette.Success.WithAlpha(0f));
    public (Color, Color) opponentGradientFX = (Palette.Credits, Palette.Accent.WithAlpha(0f));
    public (Color, Color) regularGradientFX = (Palette.Credits, Palette.Secondary.WithAlpha(0f));

    public Color targetedPlayerColor = Palette.Success;
    public Color untargetedPlayerColor = Palette.Secondary;
    public Color opponentColor = Palette.Accent;

    /// <summary>The marker on the ground under the car.</summary>
    public MeshRenderer? groundCursor;

    /// <summary>The light the car throws on a wet road.</summary>
    public Light? lightCars;

    /// <summary>Whether the drive-mode streaks are drawn at all (the top view hides them).</summary>
    public bool DriveModeTrailShown { get; private set; } = true;

    public Color CursorColor => groundCursor?.Material?.Color ?? Color.Clear;

    protected override void Awake() => ResetEffects();

    /// <summary>The state a car starts in: regular colours, no trails, no cursor, dry, no light.</summary>
    public void ResetEffects()
    {
        smokeDamagedMotor ??= new CarEffect(DamagedMotorName);
        SetFXGradient(GradientType.regular);
        EnableQualifTrailEmission(false);
        EnableDriveModeTrailEmission(false);

        EnableGroundCursor(false);
        EnableRainParticles((int)Weather.Sunny);
        if (lightCars is not null)
        {
            lightCars.SceneObject.SetActive(false);
        }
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

    public void SetPushToPassFXDuration(float duration) => pushToPassFX.Duration = duration;

    public void EnableQualifTrailEmission(bool value)
    {
        carTrail.Emitting = value;
        carTrail.Shown?.SetActive(value);
    }

    public void EnableDriveModeTrailEmission(bool value)
    {
        foreach (var trail in driveModeTrail)
        {
            trail.Emitting = value;
        }

        ShowDriveModeTrails();
    }

    public void EnableDriveModeTrail(bool value)
    {
        DriveModeTrailShown = value;
        ShowDriveModeTrails();
    }

    private void ShowDriveModeTrails()
    {
        foreach (var trail in driveModeTrail)
        {
            trail.Shown?.SetActive(DriveModeTrailShown && trail.Emitting);
        }
    }

    public void PlayPushToPassFX(bool value)
    {
        if (value)
        {
            pushToPassFX.Play();
        }
        else
        {
            pushToPassFX.Stop();
        }
    }

    public void PlayBrokenCarFX(bool value)
    {
        if (value == smokeBroken.Playing)
        {
            return;
        }

        if (value)
        {
            PlayNearBrokenCarFX(false);
            smokeBroken.Play();
        }
        else
        {
            smokeBroken.Stop();
        }
    }

    public void PlayNearBrokenCarFX(bool value)
    {
        var smoke = smokeDamagedMotor ??= new CarEffect(DamagedMotorName);
        if (value == smoke.Playing)
        {
            return;
        }

        if (value)
        {
            smoke.Play();
        }
        else
        {
            smoke.Stop();
        }
    }

    public void PlayBurnTireCarFX(bool value)
    {
        foreach (var smoke in smokeBurnTires)
        {
            if (value)
            {
                smoke.Play();
            }
            else
            {
                smoke.Stop();
            }
        }
    }

    public void SetPlayerCursorColor(bool selected) => SetCursor(selected ? targetedPlayerColor : untargetedPlayerColor);

    public void EnableGroundCursor(bool value)
    {
        if (groundCursor is not null)
        {
            groundCursor.Enabled = value;
        }
    }

    /// <summary>The rain spray for a weather: none in the dry, 4 a second in light rain, 8 in heavy rain, 2 after rain.</summary>
    public void EnableRainParticles(int current)
    {
        var (play, rate) = current switch
        {
            (int)Weather.Sunny => (false, 0f),
            (int)Weather.LittleRain => (true, 4f),
            (int)Weather.HeavyRain => (true, 8f),
            (int)Weather.AfterRain => (true, 2f),
            _ => (true, 0f),
        };
        foreach (var spray in rainParticles)
        {
            if (play)
            {
                spray.Play();
            }
            else
            {
                spray.Stop();
            }

            spray.Rate = rate;
            spray.Emitting = play;
        }
    }

    /// <summary>The ground light shines in light and heavy rain only.</summary>
    public void EnableGroundLight(int current)
    {
        if (lightCars is not null)
        {
            lightCars.SceneObject.SetActive(current is (int)Weather.LittleRain or (int)Weather.HeavyRain);
        }
    }

    public bool GroundLightOn => lightCars is not null && lightCars.SceneObject.ActiveSelf;

    private void Colour((Color, Color) trail, (Color, Color) burst, Color cursor)
    {
        carTrail.Gradient = trail;
        pushToPassFX.Gradient = burst;
        SetCursor(cursor);
    }

    private void SetCursor(Color colour)
    {
        // The cursor lies on the road half see-through, so the car stays the thing to look at.
        if (groundCursor?.Material is { } material)
        {
            material.Color = colour.A > 0f ? colour.WithAlpha(0.55f) : colour;
        }
    }
}
