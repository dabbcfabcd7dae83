using Pitlane.Game.Backend;

namespace Pitlane.Game.Foundation;

public sealed class OnCardUpgraded : IGameEvent
{
    public Item Item { get; set; }

    public OnCardUpgraded(Item item)
    {
        Item = item;
    }
}
