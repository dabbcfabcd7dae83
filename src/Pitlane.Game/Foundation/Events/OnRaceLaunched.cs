/*
 * Signals a launched race; raising it with nobody listening is normal.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnRaceLaunched : IGameEvent
{
}
