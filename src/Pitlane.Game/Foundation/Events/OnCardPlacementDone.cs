/*
 * Reports the end of a placement; one class serves both directions, so check IsRemoved before
 * treating the slot as filled.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Foundation;

public sealed class OnCardPlacementDone : IGameEvent
{
    public Item Item { get; set; }
    public int PlacementSlot { get; set; }
    public bool IsRemoved { get; set; }

    public OnCardPlacementDone(Item item, int placementSlot, bool isRemoved)
    {
        Item = item;
        PlacementSlot = placementSlot;
        IsRemoved = isRemoved;
    }
}
