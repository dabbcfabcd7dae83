/*
 * Stores DriverVO records by Id; Revision tells readers when kept copies are stale.
 */
namespace Pitlane.Game.Foundation;

public class DriverModel : DataModel<DriverVO>
{
}
