namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// What the race scene shows of the driving as it happens: a skid mark under each car every step,
/// as strong as the car brakes, and the smoke of a car that breaks. Unset in a headless race.
/// </summary>
public interface IRaceSceneHooks
{
    /// <summary>One step's skid mark under car <paramref name="indexCar"/>; <paramref name="intensity"/> is its brake over its braking power.</summary>
    void AddSkidMark(int indexCar, float intensity);

    /// <summary>Car <paramref name="indexCar"/> has just broken down.</summary>
    void CarBroken(int indexCar);
}
