using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Packs;

/// <summary>
/// Which of a card's stats the card faces show, read from its last stat to its first: zero stats,
/// the sponsor objective's two stats and the performance index are not lines. The card's own list
/// is left as it is.
/// </summary>
public readonly record struct CardStatLines(List<CharacterStats> Shown, int ObjectiveDriver, int ObjectivePosition, bool Overflow)
{
    public const string OverflowError = "ERROR! ITEM HAS MORE STATS THAN AVAILABLE BARS!!";

    /// <summary>Both objective stats are there, so the objective line shows.</summary>
    public bool HasObjective => ObjectiveDriver != -1 && ObjectivePosition != -1;

    public string ObjectiveKey => "ItemStat.SponsorObj_" + ObjectiveDriver + "_" + ObjectivePosition;

    public static CardStatLines Read(IReadOnlyList<CharacterStats> stats, int lines)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var shown = new List<CharacterStats>();
        var driver = -1;
        var position = -1;
        for (var i = stats.Count - 1; i >= 0; i--)
        {
            var stat = stats[i];
            if (Extensions.AlmostEquals(stat.value, 0f, 0.0001f))
            {
                continue;
            }

            switch ((stat.name ?? string.Empty).ToUpperInvariant())
            {
                case "OBJECTIVE_DRIVER":
                    driver = (int)stat.value;
                    continue;
                case "OBJECTIVE_POSITION":
                    position = (int)stat.value;
                    continue;
                case "PIMAX":
                    continue;
            }

            if (shown.Count >= lines)
            {
                return new CardStatLines(shown, driver, position, true);
            }

            shown.Add(stat);
        }

        return new CardStatLines(shown, driver, position, false);
    }
}
