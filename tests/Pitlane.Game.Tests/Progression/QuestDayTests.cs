using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Foundation;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Clock;

namespace Pitlane.Game.Tests.Progression;

/// <summary>The quests the game holds belong to one game day: at 05:00 UTC the backend's new ones replace them.</summary>
[Collection(BackendCollection.Name)]
public sealed class QuestDayTests
{
    private static DateTime Utc(string text) =>
        DateTime.SpecifyKind(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), DateTimeKind.Utc);

    private static JsonObject Finished(string id) => new()
    {
        ["id"] = id, ["objective"] = "FINISH_RACE", ["ObjectiveCount"] = 1, ["reward"] = "CASH", ["RewardCount"] = 100, ["QuestPoints"] = 10,
        ["title"] = "Quest.Title.FinishRaces", ["progress"] = 1, ["rewardClaimed"] = false, ["Daily"] = 1,
    };

    private static int QuestLoads(ClockWorld clock) =>
        clock.World.Server.Sent.Count(r => r.Attributes.GetString(ScriptRequest.ServiceIdKey) == "LoadQuests");

    [Theory]
    // the reset seen at the headquarters; one that passed in a race, whose scene emptied the bus, seen at the next headquarters load
    [InlineData(15, false, true)]
    [InlineData(15, true, true)]
    // before 05:00 the headquarters loads keep the day's quests
    [InlineData(5, false, false)]
    [InlineData(5, true, false)]
    public void After_the_daily_reset_the_old_days_quests_are_dropped_and_the_new_ones_asked_for(int minutes, bool passedInRace, bool dropped)
    {
        using var clock = new ClockWorld(Utc("2026-03-04 04:50"));
        var quests = QuestsService.Instance;
        _ = clock.Time;
        quests.RegisterEvents();
        quests.Read(new JsonObject { ["allQuests"] = new JsonArray(Finished("QD1-1")) });
        Assert.True(quests.IsCollectable());
        var loads = QuestLoads(clock);

        if (passedInRace)
        {
            clock.World.Events.RemoveAll();
        }

        clock.ElapsedMs += (long)TimeSpan.FromMinutes(minutes).TotalMilliseconds;
        clock.Time.CheckTime();
        quests.RegisterEvents();
        quests.RegisterEvents();

        Assert.Equal((dropped ? 0 : 1, !dropped), (quests.allQuestsWeighted.Count, quests.IsCollectable()));
        Assert.Equal(loads + (dropped ? 1 : 0), QuestLoads(clock));
    }
}
