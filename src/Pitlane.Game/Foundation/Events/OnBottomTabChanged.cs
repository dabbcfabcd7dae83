/*
 * Carries the new tab's index; with no listener it only logs at debug level.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnBottomTabChanged : IGameEvent
{
    public int TabIndex { get; set; }

    public OnBottomTabChanged(int tabIndex)
    {
        TabIndex = tabIndex;
    }
}
