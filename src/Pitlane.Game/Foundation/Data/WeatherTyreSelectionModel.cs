/*
 * Keys its records by their own Id, not by WeatherConfigID, so finding one by configuration means
 * searching.
 */
namespace Pitlane.Game.Foundation;

public class WeatherTyreSelectionModel : DataModel<WeatherTyreSelectionVO>
{
}
