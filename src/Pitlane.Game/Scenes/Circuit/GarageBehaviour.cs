using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>
/// A pit garage building that shows its detailed level while the grid is on screen and its simple
/// level otherwise, on the race's <see cref="OnSwitchPitstopLOD"/>.
/// </summary>
public sealed class GarageBehaviour : Component
{
    public int indexGarage;

    /// <summary>The level shown: 0 detailed, 1 simple.</summary>
    public int Level { get; private set; } = -1;

    private EventService? m_events;

    protected override void Awake()
    {
        m_pitStopLOD ??= SceneObject.GetComponent<LodGroup>();
        ForceLevel(1);
    }

    // The race's event service comes with the race, after the circuit is built.
    protected override void Start()
    {
        m_events = EventService.Instance;
        m_events?.AddListener<OnSwitchPitstopLOD>(HandleSwitch);
    }

    protected override void OnDestroy() => m_events?.RemoveListener<OnSwitchPitstopLOD>(HandleSwitch);

    /// <summary>The building's detail levels: 0 detailed, 1 simple.</summary>
    public LodGroup? m_pitStopLOD;

    public void ForceLevel(int level)
    {
        Level = level;
        m_pitStopLOD?.Force(level);
    }

    private void HandleSwitch(OnSwitchPitstopLOD e) => ForceLevel(e.lodLevel);
}
