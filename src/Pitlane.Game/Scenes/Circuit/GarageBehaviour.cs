using Pitlane.Engine;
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

    protected override void Awake() => ForceLevel(1);

    // The race's event service comes with the race, after the circuit is built.
    protected override void Start()
    {
        m_events = EventService.Instance;
        m_events?.AddListener<OnSwitchPitstopLOD>(HandleSwitch);
    }

    protected override void OnDestroy() => m_events?.RemoveListener<OnSwitchPitstopLOD>(HandleSwitch);

    public void ForceLevel(int level)
    {
        Level = level;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var name = child.SceneObject.Name;
            if (name == GarageBuilder.DetailedName)
            {
                child.SceneObject.SetActive(level == 0);
            }
            else if (name == GarageBuilder.SimpleName)
            {
                child.SceneObject.SetActive(level != 0);
            }
        }
    }

    private void HandleSwitch(OnSwitchPitstopLOD e) => ForceLevel(e.lodLevel);
}
