/*
 * Reports a building item together with its source, so listeners can tell apart the ways it was
 * added.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Foundation;

public sealed class BuildingAdded : IGameEvent
{
    public Item Item { get; set; }
    public BuildingSource Source { get; set; }

    public BuildingAdded(Item item, BuildingSource source)
    {
        Item = item;
        Source = source;
    }
}
