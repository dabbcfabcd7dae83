/*
 * Signals a weather refresh; unlike OnWeatherChanged, it carries no values.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnWeatherRefresh : IGameEvent
{
}
