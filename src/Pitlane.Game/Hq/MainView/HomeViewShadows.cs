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

    /// <summary>
    /// Whether the workshop is shown: its showroom sets the map's reach for its own camera while
    /// it is, and gives back what it found when it closes. Stepping in then (the headquarters'
    /// camera still counts as at, or away from, the main view) put the plaza's reach back under
    /// the showroom, whose car's shadow came out in coarse steps at the sharp quality.
    /// </summary>
    public Func<bool> InWorkshop { get; set; } = static () => false;

    private float m_saved = -1f;

    public bool Fitted => m_saved >= 0f;

    protected override void LateUpdate()
    {
        if (EngineRuntime.Current is not { } runtime || InWorkshop())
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
