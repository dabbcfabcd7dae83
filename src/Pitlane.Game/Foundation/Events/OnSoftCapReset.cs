/*
 * Signals a soft cap reset, without carrying the new value.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSoftCapReset : IGameEvent
{
}
