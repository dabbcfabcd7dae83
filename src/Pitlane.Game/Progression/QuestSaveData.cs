/*
 * Holds one quest's id, progress count, claimed flag and daily flag as plain settable values,
 * stored by the constructor just as the caller passes them.
 */
namespace Pitlane.Game.Progression;

/// <summary>One quest's saved progress.</summary>
public sealed class QuestSaveData
{
    public QuestSaveData(string questId, int progress, bool rewardClaimed, bool isDaily)
    {
        QuestId = questId;
        Progress = progress;
        RewardClaimed = rewardClaimed;
        IsDaily = isDaily;
    }

    public string QuestId { get; set; }

    public int Progress { get; set; }

    public bool RewardClaimed { get; set; }

    public bool IsDaily { get; set; }
}
