/*
 * Stores AeroSetupsVO records by id; Add throws on a duplicate, Fill skips it.
 */
namespace Pitlane.Game.Foundation;

public class AeroSetupsModel : DataModel<AeroSetupsVO>
{
}
