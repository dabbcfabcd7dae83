/*
 * Stores SuspensionSetupsVO records by id; removing an absent id changes nothing.
 */
namespace Pitlane.Game.Foundation;

public class SuspensionSetupsModel : DataModel<SuspensionSetupsVO>
{
}
