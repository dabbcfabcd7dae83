/*
 * Hands over the clicked card's controller, despite the property being named Item, and whether
 * swap mode was on.
 */
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Foundation;

public sealed class OnCardClicked : IGameEvent
{
    public AbstractItemController Item { get; set; }
    public bool IsInSwapMode { get; set; }

    public OnCardClicked(AbstractItemController item, bool isInSwapMode)
    {
        Item = item;
        IsInSwapMode = isInSwapMode;
    }
}
