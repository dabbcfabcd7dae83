using Pitlane.Engine;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// A headquarters car's flat shadow patch shows only while the sun's shadow map is not drawn: the
/// standard quality draws none, so without the patch the car floated over the ground, and at the
/// sharp quality the patch would darken the cast shadow a second time. The patch lies on the
/// ground the car stands on, which in the headquarters is not the race's road height.
/// </summary>
public sealed class ShadowPatchByQuality : Component
{
    private const float Lift = 0.03f;

    // Seen from above on the light plaza the race's patch hid under the body; a little wider and
    // darker, it shows round the wheels as the cast shadow does at the sharp quality.
    private const float Spread = 1.35f;
    private const float Opacity = 0.9f;

    private BlobShadow? m_patch;
    private bool m_spread;

    /// <summary>Whether the sun's shadow map is drawn: the sharp quality.</summary>
    public Func<bool> ShadowMapDrawn { get; set; } = static () => Shell.OptionsMenu.RenderingQuality >= 2;

    /// <summary>The patch's object, found in the model; null for a model built without one.</summary>
    public SceneObject? Patch => m_patch?.SceneObject;

    /// <summary>Puts the switch on a car model (its patch set right at once).</summary>
    public static ShadowPatchByQuality Fit(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var switcher = model.GetComponent<ShadowPatchByQuality>() ?? model.AddComponent<ShadowPatchByQuality>();
        switcher.m_patch = model.GetComponentInChildren<PlanShadows>(includeInactive: true)?.SceneObject.GetComponent<BlobShadow>();
        if (switcher.m_patch is { } patch && !switcher.m_spread)
        {
            patch.Size *= Spread;
            patch.Opacity = Opacity;
            switcher.m_spread = true;
        }
        switcher.Apply();
        return switcher;
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (m_patch is not { } patch)
        {
            return;
        }

        var on = !ShadowMapDrawn();
        if (patch.SceneObject.ActiveSelf != on)
        {
            patch.SceneObject.SetActive(on);
        }

        if (on)
        {
            patch.GroundHeight = Transform.Position.Y + Lift;
        }
    }
}
