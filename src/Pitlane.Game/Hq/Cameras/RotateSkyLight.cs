/*
 * Swings a light between night and day by moving one value, transition, up while sunrise is set
 * and down otherwise, and deriving intensity and colour from it on each Update.
 */
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Cameras;

/// <summary>A day-and-night light: its intensity and colour swing slowly between night and day and back.</summary>
public sealed class RotateSkyLight : Component
{
    public const float MinIntensity = 0.35f;
    public const float MaxIntensity = 1.15f;

    public Light? thisLight;
    public float transition = 0.25f;
    public float transitionSpeed = 0.25f;
    public bool sunrise = true;
    public Color nightColor = Color.Black;
    public Color dayColor = Color.White;

    protected override void Awake() => thisLight ??= SceneObject.GetComponent<Light>();

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        transition += sunrise ? transitionSpeed * dt : -transitionSpeed * dt;
        // Passing either end turns the direction; at 0.25 per second a full crossing takes 4 s.
        if (transition is < 0f or > 1f)
        {
            sunrise = !sunrise;
        }

        if (thisLight is { } light)
        {
            // Full intensity is reached at 0.8 already (0.8 + 0.35 = 1.15), while the colour goes
            // on changing up to 1.
            light.Intensity = Math.Clamp(transition + MinIntensity, MinIntensity, MaxIntensity);
            light.Color = Color.Lerp(nightColor, dayColor, Math.Clamp(transition, 0f, 1f));
        }
    }
}
