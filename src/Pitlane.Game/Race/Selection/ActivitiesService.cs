using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Selection;

/// <summary>The day's races and challenges, the race points per place and the league points per division.</summary>
public sealed class ActivitiesService : Singleton<ActivitiesService>
{
    private JsonObject? m_challengeSaveData;

    /// <summary>Race points per 0-based finishing place of a sprint race; the load-all reply replaces them.</summary>
    public List<int> RacePointsPerPositionSprint = [.. RaceResultPanel.DefaultSprintPoints];

    /// <summary>Race points per 0-based finishing place of an endurance race.</summary>
    public List<int> RacePointsPerPositionEndurance = [.. RaceResultPanel.DefaultEndurancePoints];

    public List<int> CupsWinPerDivision = [];

    public List<int> CupsLosePerDivision = [];

    /// <summary>The GT category of the current daily race's imposed car, sent with the opponents request.</summary>
    public int dailyCategory;

    /// <summary>The "activities" record of the last new-day reply.</summary>
    public JsonObject? Activities { get; private set; }

    /// <summary>The daily challenge race being run, when there is one.</summary>
    public ChallengeRace? CurrentDailyRace { get; set; }

    public void LoadActivities(JsonObject? record) => Activities = record;

    /// <summary>The challenge save data; null when there are no daily challenges.</summary>
    public JsonObject? GetChallengeSaveData() => m_challengeSaveData;

    public void LoadChallengeSaveData(JsonObject? record) => m_challengeSaveData = record;

    public ChallengeRace? GetCurentDailyRace() => CurrentDailyRace;
}
