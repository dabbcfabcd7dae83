using Pitlane.Game.Backend;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>How one stat is shown: its unit, and the values that fill a bar on a card and in a building.</summary>
public sealed record StatConst(string unit, int cardScale, int buildingScale);

/// <summary>The display constants of every stat by upper-cased name, filled from the load-all reply.</summary>
public static class StatConstants
{
    public static Dictionary<string, StatConst>? statConstants;

    public static void AddOne(string statName, string unit, int cardScale, int buildingScale)
    {
        ArgumentNullException.ThrowIfNull(statName);
        statConstants ??= new Dictionary<string, StatConst>(StringComparer.Ordinal);
        statConstants[statName.ToUpperInvariant()] = new StatConst(unit ?? string.Empty, cardScale, buildingScale);
    }

    /// <summary>Takes the constants the load-all reply brought, replacing any held.</summary>
    public static void Load(IEnumerable<StatConstant> constants)
    {
        ArgumentNullException.ThrowIfNull(constants);
        statConstants = null;
        foreach (var c in constants)
        {
            AddOne(c.StatName, c.Unit, c.CardScale, c.BuildingScale);
        }
    }

    public static StatConst? Get(string statName) =>
        statConstants is { } map && map.TryGetValue(statName.ToUpperInvariant(), out var c) ? c : null;

    /// <summary>The content marks cash stats with a bare "$"; written as text it would be the only cash
    /// figure in the game without the cash icon, so it reads like the others: a space, then the icon.</summary>
    public static string UnitText(string? unit) => unit == CashUnit ? " <sprite name=\"CASH\">" : unit ?? string.Empty;

    private const string CashUnit = "$";
}

/// <summary>The level written on a card: rare cards read two higher, epic five.</summary>
public static class FakeCardLevel
{
    public static int GetFakeLevel(Item card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.level + card.cardRarity switch
        {
            CardRarity.RARE => 2,
            CardRarity.EPIC => 5,
            _ => 0,
        };
    }
}
