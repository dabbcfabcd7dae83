/*
 * Stores AiVO records by ID; an unknown id falls back to record 0.
 */
namespace Pitlane.Game.Foundation;

public class AIModel : DataModel<AiVO>
{
}
