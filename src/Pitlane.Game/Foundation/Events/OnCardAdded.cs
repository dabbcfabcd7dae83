/*
 * Reports an item with the amount added, so one event can cover several copies.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Foundation;

public sealed class OnCardAdded : IGameEvent
{
    public Item Item { get; set; }
    public int Amount { get; set; }

    public OnCardAdded(Item item, int amount)
    {
        Item = item;
        Amount = amount;
    }
}
