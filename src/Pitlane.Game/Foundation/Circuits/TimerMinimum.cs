/*
 * Holds one float array per element of a circuit's list; struct copies share that array.
 */
namespace Pitlane.Game.Foundation;

public struct TimerMinimum
{
    public float[] TimerMin;
}
