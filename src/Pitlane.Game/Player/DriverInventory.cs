using Pitlane.Game.Cards;

namespace Pitlane.Game.Player;

/// <summary>Sums a named bonus over the cards in the driver buildings, where each driver has its own group of slots.</summary>
public static class DriverInventory
{
    /// <summary>Driver slot 0 takes every card, 1 the slots 1 to 4, 5 the slots 5 to 8; any other takes none.</summary>
    public static float GetTotalBonus(IEnumerable<Item?> upgrades, string bonusName, int driverSlot)
    {
        Func<Item, bool> selected = driverSlot switch
        {
            0 => _ => true,
            1 => c => c.slot is >= 1 and <= 4,
            5 => c => c.slot is >= 5 and <= 8,
            _ => _ => false,
        };
        return CardStatCalculator.SumStat(upgrades.Where(c => c is not null && selected(c)), bonusName);
    }
}
