using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Progression;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Progression;

/// <summary>Races credited by their key: the day's experience limit, daily races, and the quests measured against their own figures.</summary>
public class RaceCreditTests : IDisposable
{
    private readonly Harness _h = new(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder)));

    public void Dispose() => _h.Dispose();

    private static ScriptRequest Request(string eventKey, string serviceId) => new ScriptRequest(eventKey).SetServiceId(serviceId);

    private static BackendRecord Ok(BackendClient client, ScriptRequest request)
    {
        var reply = Script(client, request);
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        return reply.ScriptData;
    }

    private static string Refused(BackendClient client, ScriptRequest request)
    {
        var reply = Script(client, request);
        Assert.True(reply.HasErrors);
        return reply.ErrorsJson;
    }

    private BackendClient Player(string device)
    {
        var client = _h.SignedIn(device);
        Ok(client, Request("SaveService", "SavePlayer").SetData(BackendRecord.Wrap(new JsonObject { ["name"] = device, ["tutorialProgression"] = "DONE" })));
        return client;
    }

    private static string Key(BackendClient client, bool daily = false) =>
        Ok(client, Request("ServiceR", "GetFakeOpponent").SetData(new BackendRecord().Set("playerId", client.PlayerId!).Set("amount", 1).Set("isDaily", daily))).GetString("RaceKey")!;

    // A won sprint with the first two places: 60 + 50 + 20 for the victory.
    private static ScriptRequest Credit(string key) =>
        Request(ProgressionHandlers.Service, "CreditRace").Set("raceKey", key).Set("pos1", 0).Set("pos2", 1).Set("teamPos", 0).Set("oppPos", 1).Set("raceType", 0);

    private static ScriptRequest Draw() => Request("BundleService", "Draw").Set("pos1", 0).Set("pos2", 1).Set("sponsorMultiplier", 0).Set("objectiveIncome", 0)
        .Set("teamPos", 0).Set("oppPos", 1).Set("lpDiff", 0).Set("raceType", 0);

    [Fact]
    public void Races_give_experience_up_to_the_levels_daily_limit_the_draw_says_what_is_left_and_the_next_game_day_starts_again()
    {
        var client = Player("device-xp-limit");
        // The last level, so the limit (3200) stays the same while the experience grows.
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["xp"] = 178000, ["level"] = 30 });
        var first = Ok(client, Draw());
        Assert.Equal((130, 3200 - 130), (first.GetInt("XP"), first.GetInt("XPEarnable")));

        var gains = new List<int>();
        BackendRecord credit;
        do
        {
            credit = Ok(client, Credit(Key(client)));
            gains.Add(credit.GetInt("xp")!.Value);
        }
        while (credit.GetInt("xpEarnable") > 0 && gains.Count < 40);

        Assert.Equal(3200, gains.Sum());
        Assert.Equal(80, gains[^1]);
        Assert.Equal(178000 + 3200, credit.GetRecord("progression")!.GetInt("xp"));
        var spent = Ok(client, Draw());
        Assert.Equal((0, 0), (spent.GetInt("XP"), spent.GetInt("XPEarnable")));
        Assert.Equal(0, Ok(client, Credit(Key(client))).GetInt("xp"));

        _h.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(130, Ok(client, Draw()).GetInt("XP"));
    }

    [Fact]
    public void A_daily_race_is_credited_once_with_no_gains_and_then_its_quests_count()
    {
        var client = Player("device-daily-credit");
        var before = Ok(client, Request("LoadService", "LoadAll")).GetRecord("playerPref")!;
        var key = Key(client, daily: true);
        var finish = Request(QuestHandlers.Service, "AddProgress").Set("objective", "FINISH_DAILY_CLASSIC").Set("amount", 1).Set("raceKey", key);
        Refused(client, finish);

        var credit = Ok(client, Credit(key).Set("daily", true));
        var again = Ok(client, Credit(key).Set("daily", true));
        // Asking again without the flag changes nothing either: the key was paid once.
        var undaily = Ok(client, Credit(key));
        Ok(client, finish);
        var after = Ok(client, Request("LoadService", "LoadAll")).GetRecord("playerPref")!;

        Assert.Equal((0, 0, 0, false), (credit.GetInt("xp"), credit.GetInt("leaguePoints"), credit.GetInt("racePoints"), credit.GetBool("alreadyCredited")));
        Assert.Equal((0, true), (again.GetInt("xp"), again.GetBool("alreadyCredited")));
        Assert.Equal((0, true), (undaily.GetInt("xp"), undaily.GetBool("alreadyCredited")));
        Assert.Equal((before.GetInt("xp"), before.GetInt("leaguePoints"), before.GetInt("totalRacePoints")),
            (after.GetInt("xp"), after.GetInt("leaguePoints"), after.GetInt("totalRacePoints")));
        Assert.Contains("already counted", Refused(client, finish), StringComparison.Ordinal);
    }

    /// <summary>The current dailies set to pool keys (with progress 0), under known ids.</summary>
    private void SetDailies(BackendClient client, params string[] keys)
    {
        var today = new GameDays().Today(_h.Clock.GetUtcNow().UtcDateTime);
        _h.SeedRecord(client.PlayerId!, QuestHandlers.Kind, new JsonObject
        {
            ["seq"] = 1000, ["day"] = (int)today.Number, ["week"] = (int)today.Week,
            ["daily"] = new JsonArray(keys.Select((k, i) => (JsonNode?)new JsonObject { ["id"] = "QD" + (i + 1), ["key"] = k, ["slot"] = i + 1, ["daily"] = true, ["progress"] = 0, ["claimed"] = false }).ToArray()),
            ["weekly"] = new JsonArray(),
        });
    }

    [Fact]
    public void A_quest_measured_against_its_own_figures_counts_only_when_named_and_only_that_quest()
    {
        var client = Player("device-measured");
        SetDailies(client, "FinishTopFive", "FinishRaces", "FinishTwoBoosts");
        var key = Key(client);
        Ok(client, Credit(key));
        ScriptRequest Add(string objective, string? questId)
        {
            var request = Request(QuestHandlers.Service, "AddProgress").Set("objective", objective).Set("amount", 1).Set("raceKey", key);
            return questId is null ? request : request.Set("questId", questId);
        }

        var loaded = Ok(client, Request("LoadService", "LoadQuests")).GetRecordList("allQuests")!.ToList();
        var top = loaded.Single(q => q.GetString("id") == "QD1");

        Assert.Equal((1, 4), (top.GetInt("ObjectiveParameterOne"), top.GetInt("ObjectiveParameterTwo")));
        Assert.Null(loaded.Single(q => q.GetString("id") == "QD2").GetInt("ObjectiveParameterOne"));
        Assert.Contains("measured", Refused(client, Add("FINISH_TOP", null)), StringComparison.Ordinal);
        Assert.Contains("another objective", Refused(client, Add("FINISH_TOP", "QD3")), StringComparison.Ordinal);
        var counted = Ok(client, Add("FINISH_TOP", "QD1")).GetRecordList("allQuests")!.ToList();
        Refused(client, Add("FINISH_TOP", "QD1"));

        Assert.Equal([1, 0, 0], counted.Select(q => q.GetInt("progress")!.Value));
    }
}
