/*
 * Reports an acquired item and whether it came in a batch, so listeners can treat bulk gains
 * differently.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Foundation;

public sealed class OnCardAcquired : IGameEvent
{
    public Item Item { get; set; }
    public bool BatchAcquisition { get; set; }

    public OnCardAcquired(Item item, bool batchAcquisition)
    {
        Item = item;
        BatchAcquisition = batchAcquisition;
    }
}
