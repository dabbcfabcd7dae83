/*
 * Passes the pit stop's level of detail, unchecked, to listeners.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSwitchPitstopLOD : IGameEvent
{
    public int lodLevel;

    public OnSwitchPitstopLOD(int lodLevel)
    {
        this.lodLevel = lodLevel;
    }
}
