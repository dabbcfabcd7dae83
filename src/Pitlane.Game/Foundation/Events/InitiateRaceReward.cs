/*
 * Carries no data; HeardIfWanted marks having no listener as expected.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class InitiateRaceReward : IGameEvent
{
}
