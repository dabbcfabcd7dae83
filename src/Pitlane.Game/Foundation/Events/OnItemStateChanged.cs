/*
 * Hands listeners the item whose state changed, by reference, not a snapshot.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnItemStateChanged : IGameEvent
{
    public Item Item { get; set; }

    public OnItemStateChanged(Item item)
    {
        Item = item;
    }
}
