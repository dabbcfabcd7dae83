using Pitlane.Game.Backend;

namespace Pitlane.Game.Foundation;

public sealed class OnCardToPlaceSelected : IGameEvent
{
    public Item Item { get; set; }

    public OnCardToPlaceSelected(Item item)
    {
        Item = item;
    }
}
