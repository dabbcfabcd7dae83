/*
 * Carries the index selected for the grid camera.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnCarGridCamSelected : IGameEvent
{
    public int index;

    public OnCarGridCamSelected(int index)
    {
        this.index = index;
    }
}
