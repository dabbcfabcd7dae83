using Pitlane.Engine;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// Puts the world map's frame (the side counts and the race list button) away while its race
/// panel is up, and back when the panel goes; without a frame set, the object named "Borders".
/// </summary>
public sealed class RacePanelController : Component
{
    public const string BordersName = "Borders";

    public SceneObject? _borders;

    protected override void OnEnable() => Borders()?.SetActive(false);

    protected override void OnDisable() => Borders()?.SetActive(true);

    private SceneObject? Borders() => _borders ??= Objects.FindByName(BordersName, includeInactive: true);
}
