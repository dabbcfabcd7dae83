using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// Turns a participant's cards into the figures of one of its cars: the car card with its upgrades
/// replaces torque, braking, aero drag and reliability; the driver card replaces the four skills;
/// the crew cards give a pit-stop reduction and a set-up bonus in percent. The card catalogue
/// answers it in the game; without it a race uses the tables' own records.
/// </summary>
public interface IRaceCardStats
{
    void Apply(RacePlayer participant, int carSlot, ref CarVO car, ref DriverVO driver, out float crewPitStopReduction, out float crewCarSetup);
}
