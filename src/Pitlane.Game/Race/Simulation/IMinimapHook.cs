namespace Pitlane.Game.Race.Simulation;

/// <summary>Where the race's four watched cars stand, for the track map: told by the driving each race step.</summary>
public interface IMinimapHook
{
    /// <summary>
    /// Marker <paramref name="car"/> (0, 1 the player's cars; 2, 3 the rival's, or in a daily race the
    /// leader and the car at the challenge's place) at sampling point <paramref name="index"/> of the
    /// line its car drives, showing race place <paramref name="position"/> or the pit lane.
    /// </summary>
    void UpdateCarPosition(int index, int car, int position, bool pitStop);

    /// <summary>The car indexes the four markers follow, or -1.</summary>
    int MarkerCar(int marker);
}
