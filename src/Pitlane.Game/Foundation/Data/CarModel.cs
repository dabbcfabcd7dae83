/*
 * Stores CarVO records by Id; changing a read copy needs Set to store it.
 */
namespace Pitlane.Game.Foundation;

public class CarModel : DataModel<CarVO>
{
}
