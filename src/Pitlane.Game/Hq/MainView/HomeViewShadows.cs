using Pitlane.Engine;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// The sun's shadow map over the main view: drawn over the whole plaza's reach, its texels were
/// several pixels wide at the cars, so their shadows had stepped edges at the sharp quality. At
/// the main view the map covers only the ground up to the buildings behind the cars; at any other
/// view (the plaza from above, the garage) the reach it had comes back.
/// </summary>
public sealed class HomeViewShadows : Component
{
    /// <summary>World units from the camera the map covers at the main view: the cars, the display pad and the first buildings.</summary>
    public const float ShadowDistance = 40f;

    /// <summary>Whether the headquarters' camera is at (or headed for) the main view.</summary>
    public Func<bool> AtMainView { get; set; } = static () => false;

    private float m_saved = -1f;

    public bool Fitted => m_saved >= 0f;

    protected override void LateUpdate()
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        var lighting = runtime.Render.Lighting;
        var home = AtMainView();
        if (home && !Fitted)
        {
            m_saved = lighting.ShadowDistance;
            lighting.ShadowDistance = ShadowDistance;
        }
        else if (!home && Fitted)
        {
            lighting.ShadowDistance = m_saved;
            m_saved = -1f;
        }
    }

    protected override void OnDestroy()
    {
        if (Fitted && EngineRuntime.Current is { } runtime)
        {
            runtime.Render.Lighting.ShadowDistance = m_saved;
            m_saved = -1f;
        }
    }
}
