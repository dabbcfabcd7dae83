/*
 * Carries the weather before and after a change, as plain int values.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnWeatherChanged : IGameEvent
{
    public int previous;
    public int current;

    public OnWeatherChanged(int previous, int current)
    {
        this.previous = previous;
        this.current = current;
    }
}
