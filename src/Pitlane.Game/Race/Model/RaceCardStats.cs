using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The card rules of a race the game launches, for every participant: the car card with the
/// team's upgrade cards replaces the car's torque, braking, aero drag and reliability; the driver
/// card with them replaces the driver's four skills; the racing-crew cards give the pit-stop
/// reduction and the set-up bonus. Each card is drawn from the catalogue at its own level.
/// A car or driver without a level (a computer team whose record gives none) keeps its table row,
/// and so does one whose card the catalogue lacks: the warning is logged, but a car of zero torque
/// would stand still on the grid.
/// </summary>
public sealed class RaceCardStats(Func<int, int, int, Item?> catalogueCard, StatScale scale) : IRaceCardStats
{
    public RaceCardStats(Func<int, int, int, Item?> catalogueCard)
        : this(catalogueCard, StatScale.Configured)
    {
    }

    public void Apply(RacePlayer participant, int carSlot, ref CarVO car, ref DriverVO driver, out float crewPitStopReduction, out float crewCarSetup)
    {
        ArgumentNullException.ThrowIfNull(participant);
        var upgrades = new List<Item?>(participant.Upgrades.Count);
        foreach (var upgrade in participant.Upgrades)
        {
            upgrades.Add(catalogueCard(upgrade.UpgradeId, upgrade.Level - 1, upgrade.Slot));
        }

        if (scale.IsUsable && carSlot < participant.Cars.Count && participant.Cars[carSlot] is { Level: > 0 } owned)
        {
            var card = catalogueCard(owned.CarId, owned.Level - 1, 0);
            var stats = new TransferCarStats(card, upgrades, scale);
            if (card is { itemType: InventoryItem.CAR })
            {
                car.Torque = stats.Torque;
                car.Braking = stats.Brake;
                car.AeroDrag = stats.AeroDrag;
                car.Reliability = stats.Reliability;
            }
        }

        if (carSlot < participant.Drivers.Count && participant.Drivers[carSlot] is { Level: > 0 } seated)
        {
            var card = catalogueCard(seated.DriverId, seated.Level - 1, seated.Slot);
            var stats = new TransferDriverStats(card, upgrades);
            if (card is { itemType: InventoryItem.DRIVER })
            {
                driver.Velocity = stats.Velocity;
                driver.Overtaking = stats.Overtaking;
                driver.Defending = stats.Defending;
                driver.TireManagement = stats.TireManagement;
            }
        }

        var crew = new TransferCrewStats(upgrades);
        crewPitStopReduction = crew.PitstopReduction;
        crewCarSetup = crew.CarSetup;
    }
}
