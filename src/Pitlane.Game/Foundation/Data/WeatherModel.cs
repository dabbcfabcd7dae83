/*
 * Stores WeatherVO objects by Id, the weather's number, and hands out the same instances.
 */
namespace Pitlane.Game.Foundation;

public class WeatherModel : DataModel<WeatherVO>
{
}
