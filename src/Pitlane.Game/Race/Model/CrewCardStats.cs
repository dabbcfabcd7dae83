using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The card rules of a race the game launches: a team's racing-crew cards, each drawn from the
/// catalogue at its own level, give every car of the team its pit-stop reduction and its set-up
/// bonus. The car and driver keep the tables' figures: the tables carry the race's tuned pace, and
/// the configuration's card scale no longer reaches it (a club car's card torque comes to 734, its
/// table's to 858), so replacing them would slow every car of the game against the same race run alone.
/// </summary>
public sealed class CrewCardStats(Func<int, int, int, Item?> catalogueCard) : IRaceCardStats
{
    public void Apply(RacePlayer participant, int carSlot, ref CarVO car, ref DriverVO driver, out float crewPitStopReduction, out float crewCarSetup)
    {
        ArgumentNullException.ThrowIfNull(participant);
        var upgrades = new List<Item?>(participant.Upgrades.Count);
        foreach (var upgrade in participant.Upgrades)
        {
            upgrades.Add(catalogueCard(upgrade.UpgradeId, upgrade.Level - 1, upgrade.Slot));
        }

        var crew = new TransferCrewStats(upgrades);
        crewPitStopReduction = crew.PitstopReduction;
        crewCarSetup = crew.CarSetup;
    }
}
