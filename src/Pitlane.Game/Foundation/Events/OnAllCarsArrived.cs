/*
 * Signals arrival of the whole field; OnCarArrived is a separate class with separate listeners.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnAllCarsArrived : IGameEvent
{
}
