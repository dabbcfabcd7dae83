using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The bottom band's dark backdrop, drawn only while something stands in the band: the drivers'
/// blocks in the race, the qualifying timers before it. Paused, or on the grid before the blocks
/// come in, it would otherwise be an empty box over the race.
/// </summary>
public sealed class BandBackdrop : Component
{
    public Image? backdrop;

    /// <summary>What the band is there for; the backdrop shows while any of them is shown.</summary>
    public readonly List<SceneObject> contents = [];

    protected override void LateUpdate()
    {
        if (backdrop is null)
        {
            return;
        }

        var filled = false;
        foreach (var content in contents)
        {
            if (content.ActiveInHierarchy)
            {
                filled = true;
                break;
            }
        }

        if (backdrop.Enabled != filled)
        {
            backdrop.Enabled = filled;
        }
    }
}
