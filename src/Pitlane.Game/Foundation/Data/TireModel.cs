/*
 * Stores TireVO records by Id, which is the tyre type's number.
 */
namespace Pitlane.Game.Foundation;

public class TireModel : DataModel<TireVO>
{
}
