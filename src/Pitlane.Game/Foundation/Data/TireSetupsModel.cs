/*
 * Stores TireSetupsVO records by id; an empty table yields an all-default record.
 */
namespace Pitlane.Game.Foundation;

public class TireSetupsModel : DataModel<TireSetupsVO>
{
}
