/*
 * Stores CarSetupsVO records by id and enumerates them in insertion order.
 */
namespace Pitlane.Game.Foundation;

public class CarSetupsModel : DataModel<CarSetupsVO>
{
}
