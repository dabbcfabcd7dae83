/*
 * Stores WeatherConfigurationVO objects by Id; Get gives null without a match or record 0.
 */
namespace Pitlane.Game.Foundation;

public class WeatherConfigurationModel : DataModel<WeatherConfigurationVO>
{
}
