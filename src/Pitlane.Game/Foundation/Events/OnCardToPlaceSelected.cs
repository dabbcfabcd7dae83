/*
 * Carries the item chosen for placement; no slot is known here yet.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Foundation;

public sealed class OnCardToPlaceSelected : IGameEvent
{
    public Item Item { get; set; }

    public OnCardToPlaceSelected(Item item)
    {
        Item = item;
    }
}
