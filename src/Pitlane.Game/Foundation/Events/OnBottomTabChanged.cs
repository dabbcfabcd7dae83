namespace Pitlane.Game.Foundation;

public sealed class OnBottomTabChanged : IGameEvent
{
    public int TabIndex { get; set; }

    public OnBottomTabChanged(int tabIndex)
    {
        TabIndex = tabIndex;
    }
}
