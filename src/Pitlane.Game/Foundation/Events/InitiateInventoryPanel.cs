/*
 * Carries no data; raised unheard, it logs at debug level, not as a warning.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class InitiateInventoryPanel : IGameEvent
{
}
