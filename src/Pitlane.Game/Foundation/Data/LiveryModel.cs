/*
 * Stores LiveryVO objects themselves, so edits to a fetched one reach every holder.
 */
namespace Pitlane.Game.Foundation;

public class LiveryModel : DataModel<LiveryVO>
{
}
