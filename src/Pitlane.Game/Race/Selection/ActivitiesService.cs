using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Selection;

/// <summary>The day's races and challenges; here, the challenge save data the player record carries.</summary>
public sealed class ActivitiesService : Singleton<ActivitiesService>
{

    private JsonObject? m_challengeSaveData;


    /// <summary>The "activities" record of the last new-day reply.</summary>
    public JsonObject? Activities { get; private set; }

    public void LoadActivities(JsonObject? record) => Activities = record;

    /// <summary>The challenge save data; null when there are no daily challenges.</summary>
    public JsonObject? GetChallengeSaveData() => m_challengeSaveData;

    public void LoadChallengeSaveData(JsonObject? record) => m_challengeSaveData = record;
}
