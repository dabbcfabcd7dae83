namespace Pitlane.Game.Cards;

/// <summary>Sums of one named stat over a card and the cards placed with it; names compare with letter case.</summary>
public static class CardStatCalculator
{
    public static float GetCardStatBonusFromUpgrades(Item? card, string statName, IEnumerable<Item?> upgrades) =>
        SumStat(upgrades, statName);

    public static float GetCardStatWithBonus(Item card, string statName, IEnumerable<Item?> upgrades) =>
        (card.FindStat(statName) ?? 0f) + SumStat(upgrades, statName);

    internal static float SumStat(IEnumerable<Item?> cards, string statName)
    {
        var sum = 0f;
        foreach (var card in cards)
        {
            sum += card?.FindStat(statName) ?? 0f;
        }

        return sum;
    }
}
