using Pitlane.Engine;

namespace Pitlane.Game.Hq.Packs;

/// <summary>
/// Marks a piece of the headquarters' scenery as hidden while the pack screen shows (the screen's
/// camera is then the only one drawing, so nothing under it needs to run). Objects are never taken
/// off the list; one destroyed since is skipped.
/// </summary>
public sealed class PackOpeningRegisterer : Component
{
    protected override void Awake() => PackOpeningPanel.RegisterGeometry(SceneObject);
}
