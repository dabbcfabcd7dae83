/*
 * Carries the upgraded item; any level must come from Item itself.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Foundation;

public sealed class OnCardUpgraded : IGameEvent
{
    public Item Item { get; set; }

    public OnCardUpgraded(Item item)
    {
        Item = item;
    }
}
