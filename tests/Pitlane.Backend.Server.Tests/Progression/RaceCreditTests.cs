/*
 * Checks how a race's key ties its steps together: opponents are requested, which may stake league
 * points, then the race is credited or released, and quests may count it. Key and Opponents open a
 * race, Credit and Finish build the request that settles it, and Draw asks for the reward shown to
 * the player. StoredPoints reads the saved league points back through a fresh load, so a test
 * doesn't rely on the reply alone. Most quest progress here names a key, and it is refused until
 * that race has been credited.
 */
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
    /// <summary>
    /// Created anew for each test case, because xUnit makes one class instance per case, so clock
    /// changes and seeded points stay within it.
    /// </summary>
    private readonly Harness _h = new(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder)));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Returns the error text so that a test can also check the reason for the refusal, not merely
    /// that there was one.
    /// </summary>
    private static string Refused(BackendClient client, ScriptRequest request)
    {
        var reply = Script(client, request);
        Assert.True(reply.HasErrors);
        return reply.ErrorsJson;
    }

    /// <summary>
    /// Saves the tutorial as DONE, since races during the tutorial stake nothing and quests don't
    /// count before it ends. No currencies are set.
    /// </summary>
    private BackendClient Player(string device)
    {
        var client = _h.SignedIn(device);
        Ok(client, Request("SaveService", "SavePlayer").SetData(BackendRecord.Wrap(new JsonObject { ["name"] = device, ["tutorialProgression"] = "DONE" })));
        return client;
    }

    /// <summary>
    /// Opens a new race with each call and keeps only its key. For an ordinary race this also
    /// stakes league points, so tests that look at the stake use Opponents, which returns the whole
    /// reply.
    /// </summary>
    private static string Key(BackendClient client, bool daily = false) =>
        Ok(client, Request("ServiceR", "GetFakeOpponent").SetData(new BackendRecord().Set("playerId", client.PlayerId!).Set("amount", 1).Set("isDaily", daily))).GetString("RaceKey")!;

    // A won sprint with the first two places: 60 + 50 + 20 for the victory.
    private static ScriptRequest Credit(string key) =>
        Request(ProgressionHandlers.Service, "CreditRace").Set("raceKey", key).Set("pos1", 0).Set("pos2", 1).Set("teamPos", 0).Set("oppPos", 1).Set("raceType", 0);

    /// <summary>
    /// Carries no race key: the server works out the reward from the result given here and the
    /// player's stored state. As written it is a win with the first two places.
    /// </summary>
    private static ScriptRequest Draw() => Request("BundleService", "Draw").Set("pos1", 0).Set("pos2", 1).Set("sponsorMultiplier", 0).Set("objectiveIncome", 0)
        .Set("teamPos", 0).Set("oppPos", 1).Set("lpDiff", 0).Set("raceType", 0);

    [Fact]
    public void Races_give_experience_up_to_the_levels_daily_limit_the_draw_says_what_is_left_and_the_next_game_day_starts_again()
    {
        var client = Player("device-xp-limit");
        // The last level, so the limit (3200) stays the same while the experience grows.
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["xp"] = 178000, ["level"] = 30 });
        // The draw reports 130 experience and what would remain of the limit after it, 3070, but
        // uses none of it up: the credits below still add up to the full 3200.
        var first = Ok(client, Draw());
        Assert.Equal((130, 3200 - 130), (first.GetInt("XP"), first.GetInt("XPEarnable")));

        var gains = new List<int>();
        BackendRecord credit;
        // Each pass opens and credits a new race, since a key pays once. 24 races of 130 give 3120
        // and the 25th gives the last 80. The cap of 40 ends the loop if the limit is never
        // reached.
        do
        {
            credit = Ok(client, Credit(Key(client)));
            gains.Add(credit.GetInt("xp")!.Value);
        }
        while (credit.GetInt("xpEarnable") > 0 && gains.Count < 40);

        Assert.Equal(3200, gains.Sum());
        Assert.Equal(80, gains[^1]);
        Assert.Equal(178000 + 3200, credit.GetRecord("progression")!.GetInt("xp"));
        // With the limit spent, the draw promises 0 and the credit that follows gives 0, so the
        // two agree; the race is still accepted.
        var spent = Ok(client, Draw());
        Assert.Equal((0, 0), (spent.GetInt("XP"), spent.GetInt("XPEarnable")));
        Assert.Equal(0, Ok(client, Credit(Key(client))).GetInt("xp"));

        // A full day ahead always falls in the next game day, so the allowance is whole again and
        // a race is worth 130 once more.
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
        // The race isn't credited yet, so the quest can't count it. The same request succeeds
        // after the credit and is refused again at the end.
        Refused(client, finish);

        var credit = Ok(client, Credit(key).Set("daily", true));
        var again = Ok(client, Credit(key).Set("daily", true));
        // Asking again without the flag changes nothing either: the key was paid once.
        var undaily = Ok(client, Credit(key));
        Ok(client, finish);
        var after = Ok(client, Request("LoadService", "LoadAll")).GetRecord("playerPref")!;

        // The first credit is a real one even though it gives nothing: alreadyCredited is false
        // here and true for the repeats.
        Assert.Equal((0, 0, 0, false), (credit.GetInt("xp"), credit.GetInt("leaguePoints"), credit.GetInt("racePoints"), credit.GetBool("alreadyCredited")));
        Assert.Equal((0, true), (again.GetInt("xp"), again.GetBool("alreadyCredited")));
        Assert.Equal((0, true), (undaily.GetInt("xp"), undaily.GetBool("alreadyCredited")));
        // Compares freshly loaded totals, so a gain that was stored but left out of the reply
        // would still be caught.
        Assert.Equal((before.GetInt("xp"), before.GetInt("leaguePoints"), before.GetInt("totalRacePoints")),
            (after.GetInt("xp"), after.GetInt("leaguePoints"), after.GetInt("totalRacePoints")));
        Assert.Contains("already counted", Refused(client, finish), StringComparison.Ordinal);
    }

    private static BackendRecord Opponents(BackendClient client, bool seasonal = false) =>
        Ok(client, Request("ServiceR", "GetFakeOpponent").SetData(new BackendRecord().Set("playerId", client.PlayerId!).Set("amount", 1).Set("seasonal", seasonal)));

    /// <summary>
    /// Loads everything again instead of reading a race reply, which proves that the points were
    /// saved.
    /// </summary>
    private static int StoredPoints(BackendClient client) => Ok(client, Request("LoadService", "LoadAll")).GetRecord("playerPref")!.GetInt("leaguePoints")!.Value;

    /// <summary>
    /// Builds a result with places 2 and 3 where won decides only the team ranks: the lower teamPos
    /// is the win.
    /// </summary>
    private static ScriptRequest Finish(string key, bool won) =>
        Request(ProgressionHandlers.Service, "CreditRace").Set("raceKey", key).Set("pos1", 2).Set("pos2", 3).Set("teamPos", won ? 0 : 1).Set("oppPos", won ? 1 : 0).Set("raceType", 0);

    /// <summary>
    /// The stake is taken at the start and the credit settles from the points before the race. At
    /// 420, 7 are staked and 413 stored; a win gives 413 + 7 + 28 = 448, while a loss leaves 413.
    /// At 3 points the loss would be 5 but only 3 can be staked, so a win gives 0 + 3 + 30 = 33.
    /// </summary>
    [Theory]
    // points before, outcome (null: the player left the race), stake, points once credited, the reward's league points
    [InlineData(420, false, 7, 413, -7)]
    [InlineData(420, true, 7, 448, 28)]
    [InlineData(420, null, 7, 413, -7)]
    // The stake never takes the points below 0, and what was taken is what comes back.
    [InlineData(3, false, 3, 0, -5)]
    [InlineData(3, true, 3, 33, 30)]
    // Staked below a division's cut-off, the race and its reward still count at the division it began in.
    [InlineData(150, false, 6, 144, -6)]
    [InlineData(150, true, 6, 179, 29)]
    public void A_sprint_stakes_the_loss_when_its_opponents_come_and_its_credit_settles_from_the_points_before_the_race(int points, bool? won, int stake, int settled, int drawn)
    {
        var client = Player("device-stake-" + points + "-" + won);
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = points });

        var opened = Opponents(client);
        // The reply names the stake and already shows the reduced points, and the load after it
        // confirms that they were stored before any result is known.
        Assert.Equal(stake, opened.GetInt("LeagueStake"));
        Assert.Equal(points - stake, opened.GetRecord("progression")!.GetInt("leaguePoints"));
        Assert.Equal(points - stake, StoredPoints(client));
        // The reward, asked for (and asked again) before the credit, is measured where the credit measures it.
        var outcomeDraw = Draw().Set("teamPos", won == true ? 0 : 1).Set("oppPos", won == true ? 1 : 0);
        // A null outcome is drawn as a loss. Asking twice must give the same figure, so a draw may
        // not move the points that the next one is measured from.
        Assert.Equal(drawn.ToString(System.Globalization.CultureInfo.InvariantCulture), Ok(client, outcomeDraw).GetString("Points"));
        Assert.Equal(drawn.ToString(System.Globalization.CultureInfo.InvariantCulture), Ok(client, outcomeDraw).GetString("Points"));
        if (won is bool outcome)
        {
            var credit = Ok(client, Finish(opened.GetString("RaceKey")!, outcome));
            // The credit reports the net change from before the race, not from the staked total. A
            // loss at 420 reads -7 though the stored 413 doesn't move, and a loss at 3 reads -3
            // where the draw said -5.
            Assert.Equal((settled - points, settled), (credit.GetInt("leaguePoints"), credit.GetRecord("progression")!.GetInt("leaguePoints")));
            // The credit gives what the reward said, unless the total stops at 0.
            Assert.Equal(settled > 0 ? drawn : -points, credit.GetInt("leaguePoints"));
            // A resend settles nothing twice.
            Ok(client, Finish(opened.GetString("RaceKey")!, outcome));
        }

        // Where no outcome was given nothing is credited, so the stake stands as the loss of a
        // player who left the race.
        Assert.Equal(settled, StoredPoints(client));
    }

    /// <summary>
    /// At 420 points a win is worth 28 and a loss 7. The first two rows send an outcome that
    /// contradicts the team ranks, and it prevails; the last two send none, so the ranks decide.
    /// </summary>
    [Theory]
    // ranked ahead, the outcome the result screen showed (null: none sent), the league points credited
    [InlineData(false, true, 28)]
    [InlineData(true, false, -7)]
    [InlineData(true, null, 28)]
    [InlineData(false, null, -7)]
    public void The_league_points_follow_the_outcome_the_result_screen_showed_over_the_team_ranks(bool rankedAhead, bool? won, int cups)
    {
        var client = Player("device-won-" + rankedAhead + "-" + won);
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = 420 });
        var request = Finish(Opponents(client).GetString("RaceKey")!, rankedAhead);
        // The field is left out when there is no outcome, because its absence is what makes the
        // server go by the team ranks.
        if (won is bool shown)
        {
            request.Set("won", shown);
        }

        Assert.Equal(cups, Ok(client, request).GetInt("leaguePoints"));
        Assert.Equal(420 + cups, StoredPoints(client));
    }

    [Fact]
    public void A_race_opened_before_its_starting_points_were_kept_is_rewarded_at_the_stored_points_with_its_stake()
    {
        var client = Player("device-stake-old-key");
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = 150 });
        var opened = Opponents(client);
        // Clears the starting points directly in the database, as no request does so. The update
        // has no filter, which is enough with one race opened, and the block closes the connection
        // before the server is asked again.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_h.DatabasePath}"))
        {
            connection.Open();
            using var forget = connection.CreateCommand();
            forget.CommandText = "UPDATE race_keys SET points_before = NULL";
            forget.ExecuteNonQuery();
        }

        // 144 stored and 6 staked: the race began in the second division.
        Assert.Equal("29", Ok(client, Draw()).GetString("Points"));
        // The credit also rebuilds the start as 144 + 6 = 150 and adds the same 29 that the draw
        // named, giving 179.
        Ok(client, Finish(opened.GetString("RaceKey")!, true));
        Assert.Equal(179, StoredPoints(client));
    }

    [Fact]
    public void Daily_seasonal_and_tutorial_races_stake_nothing_a_seasonal_race_earns_no_league_points_and_a_daily_key_nothing()
    {
        var client = Player("device-special-stake");
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = 420, ["xp"] = 4700 });
        var seasonal = Opponents(client, seasonal: true);
        var daily = Ok(client, Request("ServiceR", "GetFakeOpponent").SetData(new BackendRecord().Set("playerId", client.PlayerId!).Set("amount", 1).Set("isDaily", true)));
        Assert.Equal((0, 0, 420), (seasonal.GetInt("LeagueStake"), daily.GetInt("LeagueStake"), StoredPoints(client)));
        // With nothing staked the points don't change, so the seasonal reply carries no
        // progression.
        Assert.Null(seasonal.GetRecord("progression"));

        // A seasonal win still earns experience; it is the league points alone that must stay at
        // 0.
        var season = Ok(client, Finish(seasonal.GetString("RaceKey")!, won: true));
        Assert.True(season.GetInt("xp") > 0);
        Assert.Equal(0, season.GetInt("leaguePoints"));
        // Credited as a normal won race, a daily key still gives nothing.
        var credit = Ok(client, Finish(daily.GetString("RaceKey")!, won: true));
        // The request leaves out the daily flag, so the zeros must come from what the server
        // stored with the key and not from what the client says.
        Assert.Equal((0, 0, 0), (credit.GetInt("xp"), credit.GetInt("leaguePoints"), credit.GetInt("racePoints")));
        Assert.Equal(420, StoredPoints(client));

        // This player's save stops at a tutorial step before DONE, so an ordinary opponent request
        // stakes nothing and the 420 points stay whole.
        var newcomer = _h.SignedIn("device-tutorial-stake");
        Ok(newcomer, Request("SaveService", "SavePlayer").SetData(BackendRecord.Wrap(new JsonObject { ["name"] = "new", ["tutorialProgression"] = "HQ_FIRST_RACE" })));
        _h.SeedProgression(newcomer.PlayerId!, new JsonObject { ["leaguePoints"] = 420 });
        Assert.Equal(0, Opponents(newcomer).GetInt("LeagueStake"));
        Assert.Equal(420, StoredPoints(newcomer));
    }

    [Theory]
    // what the request of the first race after the tutorial says of its mode, whether it stakes the loss
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_first_race_after_the_tutorial_meets_scripted_opponents_and_a_daily_or_seasonal_one_stakes_nothing(bool daily, bool seasonal, bool stakes)
    {
        var client = Player("device-scripted-" + daily + "-" + seasonal);
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = 420 });
        var data = new BackendRecord().Set("playerId", client.PlayerId!).Set("tutoStep", 2).Set("isDaily", daily);
        // Sent only when true, so the other rows also cover a request without the field.
        if (seasonal)
        {
            data.Set("seasonal", true);
        }

        var opened = Ok(client, Request("ServiceR", "GetTutoOpponents").SetData(data));
        Assert.Equal(stakes, opened.GetInt("LeagueStake") > 0);

        // Credited as a defeat, teamPos 1 against oppPos 0, so the final check can tell the modes
        // apart: points drop below 420 only where a stake was taken.
        var credit = Request(ProgressionHandlers.Service, "CreditRace").Set("raceKey", opened.GetString("RaceKey")!).Set("pos1", 2).Set("pos2", 3)
            .Set("teamPos", 1).Set("oppPos", 0).Set("raceType", 0).Set("daily", daily);
        Ok(client, credit);
        Assert.Equal(stakes, StoredPoints(client) < 420);
    }

    [Fact]
    public void A_race_called_off_before_it_starts_gives_its_stake_back_and_can_then_be_neither_credited_nor_counted()
    {
        var client = Player("device-release");
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = 420 });
        ScriptRequest Release(string key) => Request(ProgressionHandlers.Service, "ReleaseRace").Set("raceKey", key);

        var called = Opponents(client).GetString("RaceKey")!;
        var released = Ok(client, Release(called));
        // The stake of 7 comes back in full, so the points return to 420.
        Assert.Equal((7, 420), (released.GetInt("leagueStake"), released.GetRecord("progression")!.GetInt("leaguePoints")));
        // Releasing closes the key: a second release must not pay the stake again, and neither a
        // credit nor a quest may use it afterwards.
        Assert.Contains("no open race", Refused(client, Release(called)), StringComparison.Ordinal);
        Assert.Contains("no race", Refused(client, Finish(called, won: true)), StringComparison.Ordinal);
        Refused(client, Request(QuestHandlers.Service, "AddProgress").Set("objective", "FINISH_RACE").Set("amount", 1).Set("raceKey", called));

        var run = Opponents(client).GetString("RaceKey")!;
        // One second past the release window the race counts as started, so its stake can't be
        // recovered by calling it off late.
        _h.Clock.Advance(ProgressionHandlers.ReleaseWindow + TimeSpan.FromSeconds(1));
        Assert.Contains("started", Refused(client, Release(run)), StringComparison.Ordinal);
        // This race begins at 413, since the run race still holds its 7. Its own loss of 7 leads
        // to the 406 checked at the end.
        var credited = Opponents(client).GetString("RaceKey")!;
        Ok(client, Finish(credited, won: false));
        Refused(client, Release(credited));

        // The run race's stake stays; the credited one settled at its loss.
        Assert.Equal(420 - 7 - 7, StoredPoints(client));
    }

    /// <summary>The current dailies set to pool keys (with progress 0), under known ids.</summary>
    private void SetDailies(BackendClient client, params string[] keys)
    {
        // Taken from the harness clock so that the record belongs to the current day and week and
        // the server keeps it.
        var today = new GameDays().Today(_h.Clock.GetUtcNow().UtcDateTime);
        // Ids are just QD and the slot, so the first key given becomes QD1. The weekly list is
        // empty, which leaves only the named dailies in the replies.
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
        // The race is credited first, so the refusals below come from the choice of quest and not
        // from an uncredited key.
        Ok(client, Credit(key));
        ScriptRequest Add(string objective, string? questId)
        {
            var request = Request(QuestHandlers.Service, "AddProgress").Set("objective", objective).Set("amount", 1).Set("raceKey", key);
            return questId is null ? request : request.Set("questId", questId);
        }

        var loaded = Ok(client, Request("LoadService", "LoadQuests")).GetRecordList("allQuests")!.ToList();
        var top = loaded.Single(q => q.GetString("id") == "QD1");

        // A measured quest shows its own figures as two parameters. A plain one such as
        // FinishRaces has none, hence the null for QD2.
        Assert.Equal((1, 4), (top.GetInt("ObjectiveParameterOne"), top.GetInt("ObjectiveParameterTwo")));
        Assert.Null(loaded.Single(q => q.GetString("id") == "QD2").GetInt("ObjectiveParameterOne"));
        // The server can't check such a quest's figures itself, so the request must name the quest
        // that was met. Naming QD3 fails as well, because its objective isn't FINISH_TOP.
        Assert.Contains("measured", Refused(client, Add("FINISH_TOP", null)), StringComparison.Ordinal);
        Assert.Contains("another objective", Refused(client, Add("FINISH_TOP", "QD3")), StringComparison.Ordinal);
        var counted = Ok(client, Add("FINISH_TOP", "QD1")).GetRecordList("allQuests")!.ToList();
        // The refusals before the accepted request didn't use up the key, but the accepted one
        // did, so naming QD1 again with the same race is refused.
        Refused(client, Add("FINISH_TOP", "QD1"));

        Assert.Equal([1, 0, 0], counted.Select(q => q.GetInt("progress")!.Value));
    }
}
