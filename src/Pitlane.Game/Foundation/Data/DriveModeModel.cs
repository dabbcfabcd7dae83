/*
 * Stores DriveModeVO records by id; Set throws when the id is missing.
 */
namespace Pitlane.Game.Foundation;

public class DriveModeModel : DataModel<DriveModeVO>
{
}
