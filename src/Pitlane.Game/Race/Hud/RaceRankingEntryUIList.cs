using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Hud;

/// <summary>The standings' rows: one pooled row widget per car.</summary>
public sealed class RaceRankingEntryUIList : BaseList<RaceRankingEntry>
{
    /// <summary>Whether rows are drawn for a daily race, and its objective place count; read by each row on its first drawing.</summary>
    public Func<(bool IsDaily, int Objective)> DailyObjective { get; set; } = () => (false, -1);

    protected override void InitializeElement(BaseListElement<RaceRankingEntry> element)
    {
        if (element is RaceRankingEntryUIListElement row)
        {
            row.DailyObjective = DailyObjective;
        }
    }
}
