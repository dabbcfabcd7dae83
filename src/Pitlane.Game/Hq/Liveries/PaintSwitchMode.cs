using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Liveries;

/// <summary>
/// A car's body showing the paint-switch material instead of its own, so a livery choice animates:
/// on, the body material and its paint and gloss are remembered and carried onto the switch
/// material; off, the body material comes back. Held by the screen whose car it is.
/// </summary>
public sealed class PaintSwitchMode
{
    private static readonly string[] s_gloss = [LiverySwitcher.prevSmoothness, LiverySwitcher.prevSmoothnessMax, LiverySwitcher.prevFresnelPower, LiverySwitcher.prevMetalic];
    private static readonly string[] s_bodyGloss = [LiverySwitcher.newSmoothness, LiverySwitcher.newSmoothnessMax, LiverySwitcher.newFresnelPower, LiverySwitcher.newMetalic];

    private readonly float[] _gloss = new float[4];
    private Material? _switchMaterial;

    /// <summary>The car in the mode, or null.</summary>
    public CarLiverySwapper? Car { get; private set; }

    public Material? BodyMaterial { get; private set; }

    public ITextureSource? BodyTexture { get; private set; }

    public bool IsOn => Car is not null;

    public void SwitchMaterial(CarLiverySwapper car, Material switchMaterial)
    {
        // Already showing the switch material: its own body material is remembered already.
        if (car.BodyPaint is not { } body || body.mesh.Material is not { } material || ReferenceEquals(material, switchMaterial))
        {
            return;
        }

        if (IsOn)
        {
            ResetMaterial(switchMaterial);
        }

        Car = car;
        _switchMaterial = switchMaterial;
        BodyMaterial = material;
        BodyTexture = material.GetTexture(LiveryPaints.Diffuse);
        for (var i = 0; i < 4; i++)
        {
            _gloss[i] = material.HasProperty(s_bodyGloss[i]) ? material.GetFloat(s_bodyGloss[i]) : material.GetFloat(s_gloss[i]);
        }

        body.mesh.Material = switchMaterial;
        LiverySwitcher.SetPaint(switchMaterial, LiverySwitcher.CarPaintA, BodyTexture);
        LiverySwitcher.SetPaint(switchMaterial, LiverySwitcher.CarPaintB, BodyTexture);
        switchMaterial.SetTexture(LiverySwitcher.CarPaintB, null);
        for (var i = 0; i < 4; i++)
        {
            LiverySwitcher.SetGloss(switchMaterial, s_gloss[i], _gloss[i]);
        }
    }

    /// <summary>Leaves the mode; without a material given, the one the mode was entered with.</summary>
    public void ResetMaterial(Material? switchMaterial = null)
    {
        switchMaterial ??= _switchMaterial;
        if (switchMaterial is null)
        {
            return;
        }

        // Found, never made: this runs as scenes close too.
        Objects.FindFirst<LiverySwitcher>()?.ResetSliderValue();
        if (Car is { } car && Objects.IsAlive(car) && car.BodyPaint is { } body && BodyMaterial is { } material && ReferenceEquals(body.mesh.Material, switchMaterial))
        {
            body.mesh.Material = material;
        }

        switchMaterial.SetTexture(LiverySwitcher.CarPaintB, null);
        Car = null;
        BodyMaterial = null;
        BodyTexture = null;
    }
}
