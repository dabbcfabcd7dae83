/*
 * Holds the toggles that joined through Toggle.Group and turns the others off when one comes on. A
 * toggle itself consults AllowSwitchOff and AnyOtherOn before it goes off.
 */
namespace Pitlane.Engine.Ui;

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => _toggles.Any(t => !ReferenceEquals(t, toggle) && t.IsOn);

    internal void NotifyOn(Toggle toggle, bool notify)
    {
        // Copied first, because ForceOff can run listeners that change the group during the loop.
        foreach (var other in _toggles.Where(t => !ReferenceEquals(t, toggle) && t.IsOn).ToList())
        {
            other.ForceOff(notify);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToList())
        {
            // ForceOff skips the AllowSwitchOff check, so even a group that needs one on ends with
            // none.
            t.ForceOff(notify);
        }
    }
}
