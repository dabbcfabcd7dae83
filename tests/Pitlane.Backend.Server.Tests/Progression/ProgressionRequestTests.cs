/*
 * Checks that experience, league points and race points are the server's own figures, which a
 * client moves only through requests the server works out itself. Most tests sign in, act through
 * SaveService or the progression service, and read the outcome back with Pref. A race takes two
 * steps: RaceKey gets a key along with the opponents, then Credit reports the result under that
 * key. The level and division tables are also tested directly, and the last test runs the database
 * migration that first fills these figures.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Progression;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Progression;

/// <summary>Experience, league points and race points decided by the server, through a real client and the in-process server.</summary>
public class ProgressionRequestTests : IDisposable
{
    private readonly Harness _h = new(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder)));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each call loads again from the server, so it shows what is stored now; call it after the
    /// action under test.
    /// </summary>
    private static BackendRecord Pref(BackendClient client) => Accepted(client, Request("LoadService", "LoadAll")).ScriptData.GetRecord("playerPref")!;

    /// <summary>
    /// The key comes with the request for opponents, and each new race to be credited needs its
    /// own.
    /// </summary>
    private static string RaceKey(BackendClient client, string playerId) =>
        Accepted(client, Request("ServiceR", "GetFakeOpponent").SetData(new BackendRecord().Set("playerId", playerId).Set("amount", 2))).ScriptData.GetString("RaceKey")!;

    /// <summary>
    /// Positions count from zero: 0 is P1 and 13 is P14. A teamPos of 0 with an oppPos of 1 is a
    /// win, and the reverse is a loss. Race type 0 is the sprint.
    /// </summary>
    private static ScriptRequest Credit(string key, int pos1, int pos2, int teamPos, int oppPos, int raceType = 0) =>
        Request(ProgressionHandlers.Service, "CreditRace").Set("raceKey", key).Set("pos1", pos1).Set("pos2", pos2).Set("teamPos", teamPos).Set("oppPos", oppPos).Set("raceType", raceType);

    private static void Save(BackendClient client, JsonObject save) =>
        Accepted(client, Request("SaveService", "SavePlayer").SetData(BackendRecord.Wrap(save)));

    /// <summary>
    /// Puts a small level curve in place of the shipped one so that the boundaries are easy to
    /// read; the first number belongs to level 1. Only the members listed here are carried over, so
    /// Developer, for one, keeps its default.
    /// </summary>
    private static GameContent WithLevels(params int[] xp)
    {
        var content = GameContent.Load(GameContent.DefaultFolder);
        return new GameContent
        {
            GameData = content.GameData, Catalogue = content.Catalogue, CardSimulator = content.CardSimulator, Constants = content.Constants,
            NewPlayer = content.NewPlayer, Activities = content.Activities, Bots = content.Bots, TutoOpponents = content.TutoOpponents,
            Configuration = content.Configuration, Shop = content.Shop, Boosters = content.Boosters, LeagueRewards = content.LeagueRewards,
            CalendarWeeks = content.CalendarWeeks, RaceRewards = content.RaceRewards,
            Progression = new JsonObject { ["levels"] = new JsonArray(xp.Select((x, i) => (JsonNode?)new JsonObject { ["level"] = i + 1, ["xp"] = x, ["dailyLimitXP"] = 100 }).ToArray()) },
        };
    }

    /// <summary>
    /// With thresholds 0, 100, 250, 500 and 1000, an experience of 249 has passed only 100 beyond
    /// the starting 0, so the level is 2. Equality counts as reached, which is why 99 gives 1 and
    /// 100 gives 2. Past the last threshold the level stays at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(249, 2)]
    [InlineData(499, 3)]
    [InlineData(500, 4)]
    [InlineData(1000, 5)]
    [InlineData(int.MaxValue, 5)]
    public void The_level_is_one_plus_the_thresholds_the_experience_reaches(int xp, int level) =>
        Assert.Equal(level, ProgressionTables.Level(WithLevels(0, 100, 250, 500, 1000), xp));

    [Fact]
    public void The_shipped_curve_puts_level_2_within_the_tutorial_upgrade_and_levels_3_and_4_at_200_and_800()
    {
        var content = GameContent.Load(GameContent.DefaultFolder);
        var xp = ProgressionTables.LevelXp(content);
        Assert.Equal(30, xp.Count);
        // The list is indexed from zero, so entry 1 is level 2. It has to lie above the 10
        // experience given on entering the factory, yet low enough for the first card upgrade to
        // reach it.
        Assert.InRange(xp[1], 11, 14);
        Assert.Equal(200, xp[2]);
        Assert.Equal(800, xp[3]);
    }

    /// <summary>
    /// The league index rises as the league number falls: index 1 is league 4 and index 2 is league
    /// 3. Divisions count down towards promotion, so 599 points are still division 1 of league 4,
    /// and 600 move to division 5 of league 3. Above the last cut-off the place no longer changes.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(149, 1, 4)]
    [InlineData(150, 1, 3)]
    [InlineData(450, 1, 1)]
    [InlineData(599, 1, 1)]
    [InlineData(600, 2, 5)]
    [InlineData(4900, 4, 1)]
    [InlineData(1_000_000, 4, 1)]
    public void League_points_fall_in_the_league_and_division_of_the_last_cut_off_reached(int points, int leagueIndex, int division) =>
        Assert.Equal((leagueIndex, division), ProgressionTables.Place(GameContent.Load(GameContent.DefaultFolder), points));

    [Fact]
    public void The_milestone_requests_serve_the_curve_and_one_league_milestone_per_division()
    {
        var client = _h.SignedIn("device-milestones");
        var levels = Accepted(client, Request(ProgressionHandlers.Service, "GetLevelMilestones").Set("level", 0)).ScriptData.GetRecordList("levelProgression")!;
        // The divisions; each is followed on the track by its steps.
        var leagues = Accepted(client, Request(ProgressionHandlers.Service, "GetLeagueMilestones").Set("level", 0)).ScriptData.GetRecordList("leagueProgression")!
            .Where(m => !m.GetString("id")!.Contains("_step", StringComparison.Ordinal)).ToList();
        var limits = Accepted(client, Request("LoadService", "LoadDailyLimitXP")).ScriptData.GetRecordList("dailyLimitXP")!;

        Assert.Equal(30, levels.Count);
        Assert.Equal(("Level 3", 200), (levels[2].GetString("id"), levels[2].GetInt("pointsValue")));
        // One starting entry is followed by 22 divisions.
        Assert.Equal(1 + 22, leagues.Count);
        Assert.Equal(("L4D4", 0), (leagues[1].GetString("id"), leagues[1].GetInt("pointsValue")));
        // Entry 0 is the start and entries 1 to 4 are the four divisions of league 4, so entry 5
        // is the first division of league 3.
        Assert.Equal(("L3D5", 600), (leagues[5].GetString("id"), leagues[5].GetInt("pointsValue")));
        Assert.Equal(30, limits.Count);
    }

    [Fact]
    public void A_forged_save_changes_no_progress_and_the_load_serves_the_servers_figures()
    {
        var client = _h.SignedIn("device-forger");
        var playerId = Pref(client).GetString("playerId")!;
        // The name and RateUsReward are the client's to save; the other members claim progress
        // that only the server may grant.
        Save(client, new JsonObject { ["name"] = "Forger", ["xp"] = 99999, ["level"] = 30, ["leaguePoints"] = 5000, ["league"] = 1, ["totalRacePoints"] = 4000, ["reachedMilestones"] = new JsonArray("Level 2", "RateUsReward") });

        var pref = Pref(client);
        Assert.Equal("Forger", pref.GetString("name"));
        // No experience means level 1, and 130 league points in league 4 are what a new player
        // has, so not one forged figure got through.
        Assert.Equal((0, 1, 130, 4, 0), (pref.GetInt("xp"), pref.GetInt("level"), pref.GetInt("leaguePoints"), pref.GetInt("league"), pref.GetInt("totalRacePoints")));
        // The saved list is filtered, not refused: "Level 2" is a progression milestone and is
        // dropped, while RateUsReward is not one and stays.
        Assert.Equal(["RateUsReward"], ((JsonArray)pref.GetNode("reachedMilestones")!).Select(m => m!.GetValue<string>()));
        // The forged save must not block the player either: the server still hands out a race key.
        Assert.NotNull(RaceKey(client, playerId));
    }

    /// <summary>
    /// Seeding writes on the server's side, so unlike a client's save it does set progress. The
    /// save of zeros that follows must not overwrite it.
    /// </summary>
    [Fact]
    public void A_seeded_players_figures_become_the_servers_progression()
    {
        var state = JsonNode.Parse("""{"playerPref": {"name": "Seeded", "xp": 4700, "level": 7, "leaguePoints": 420, "league": 4, "totalRacePoints": 300}}""")!.AsObject();
        Pitlane.Backend.Server.Hosting.PlayerSeed.Seed(_h.Server, "device-seeded", state);
        var client = _h.SignedIn("device-seeded");
        Save(client, new JsonObject { ["name"] = "Seeded", ["xp"] = 0, ["leaguePoints"] = 0 });

        var pref = Pref(client);
        Assert.Equal((4700, 7, 420, 300), (pref.GetInt("xp"), pref.GetInt("level"), pref.GetInt("leaguePoints"), pref.GetInt("totalRacePoints")));
    }

    [Fact]
    public void A_race_is_credited_once_from_the_servers_tables_and_a_resend_answers_the_same_credit()
    {
        var client = _h.SignedIn("device-racer");
        var playerId = Pref(client).GetString("playerId")!;
        Save(client, new JsonObject { ["name"] = "Racer" });
        var key = RaceKey(client, playerId);

        var first = Accepted(client, Credit(key, 0, 3, 0, 1)).ScriptData;
        var before = _h.Dump();
        // The resend reports P1 for the second car instead of P4. The same figures must come back,
        // which shows that the answer is looked up by the race key and not worked out again.
        var again = Accepted(client, Credit(key, 0, 0, 0, 1)).ScriptData;

        // Sprint: 60 + 36 experience for P1 and P4, 20 for the victory; 30 cups in the first division (130 points); 25 + 18 race points for P1 and P4.
        Assert.Equal((116, 30, 43, false), (first.GetInt("xp"), first.GetInt("leaguePoints"), first.GetInt("racePoints"), first.GetBool("alreadyCredited")));
        Assert.Equal((116, 30, 43, true), (again.GetInt("xp"), again.GetInt("leaguePoints"), again.GetInt("racePoints"), again.GetBool("alreadyCredited")));
        // The reply alone could hide a second booking; the equal dumps show that the resend stored
        // nothing.
        Assert.Equal(before, _h.Dump());
        var pref = Pref(client);
        // The 30 league points are added to the starting 130, making 160. An experience of 116 is
        // past the level 2 threshold but short of the 200 for level 3.
        Assert.Equal((116, 2, 160, 43), (pref.GetInt("xp"), pref.GetInt("level"), pref.GetInt("leaguePoints"), pref.GetInt("totalRacePoints")));
        Assert.Equal(116, first.GetRecord("progression")!.GetInt("xp"));
    }

    // The race pass grows by the team's race points, the figure the reward screen shows: both cars' places, none for a retired car.
    [Theory]
    [InlineData(0, 0, 3, false, false, 43)]
    [InlineData(0, 12, 13, false, false, 5)]
    [InlineData(1, 1, 2, false, false, 84)]
    [InlineData(0, 0, 13, false, true, 25)]
    [InlineData(1, 13, 4, true, false, 32)]
    [InlineData(0, 12, 13, true, true, 0)]
    public void A_race_credits_both_cars_race_points_and_none_for_a_retired_car(int raceType, int pos1, int pos2, bool retired1, bool retired2, int points)
    {
        var client = _h.SignedIn("device-points");
        var playerId = Pref(client).GetString("playerId")!;
        Save(client, new JsonObject { ["name"] = "Points" });

        var credit = Accepted(client, Credit(RaceKey(client, playerId), pos1, pos2, 0, 1, raceType).Set("retired1", retired1).Set("retired2", retired2)).ScriptData;

        // A new player starts with no race points, so the running total must equal this one race.
        // In the first case P1 and P4 give 25 + 18 = 43; with the second car retired, P1 alone
        // gives 25.
        Assert.Equal((points, points), (credit.GetInt("racePoints"), Pref(client).GetInt("totalRacePoints")));
    }

    [Fact]
    public void A_lost_race_never_takes_the_league_points_below_zero()
    {
        var client = _h.SignedIn("device-loser");
        var playerId = Pref(client).GetString("playerId")!;
        // From 130 points, thirty defeats are enough to reach the floor and go on losing there, so
        // a total allowed to go negative would show up.
        for (var i = 0; i < 30; i++)
        {
            // Both cars finish P14 and the team is beaten; each pass asks for a new key, because a
            // used one would only repeat its first credit.
            Accepted(client, Credit(RaceKey(client, playerId), 13, 13, 1, 0, raceType: 1));
            // One race a game day, so the daily experience limit never holds a race back.
            _h.Clock.Advance(TimeSpan.FromDays(1));
        }

        var pref = Pref(client);
        Assert.Equal((0, 4), (pref.GetInt("leaguePoints"), pref.GetInt("league")));
        // Each car earns 10 experience for its place even in defeat, and there is no victory
        // bonus, so thirty races give 600.
        Assert.Equal(30 * (10 + 10), pref.GetInt("xp"));
    }

    /// <summary>
    /// The three requests must run in this order, since each reply shows the running total.
    /// Entering the factory gives 10, still level 1; the upgrade crosses into level 2; the race end
    /// raises the total to exactly 200, where level 3 begins, whatever the upgrade had added.
    /// </summary>
    [Fact]
    public void The_tutorial_sets_10_on_entering_the_factory_and_tops_up_to_200_at_the_first_race_end()
    {
        var client = _h.SignedIn("device-pupil");
        var factory = Accepted(client, Request(ProgressionHandlers.Service, "TutorialXp").Set("state", 37)).ScriptData;
        var upgrade = Accepted(client, Request(ProgressionHandlers.Service, "CreditCardUpgrade").Set("itemId", 4010).Set("level", 2)).ScriptData;
        var raceEnd = Accepted(client, Request(ProgressionHandlers.Service, "TutorialXp").Set("state", 60)).ScriptData;

        Assert.Equal((10, 1), (factory.GetRecord("progression")!.GetInt("xp"), factory.GetRecord("progression")!.GetInt("level")));
        Assert.Equal(2, upgrade.GetRecord("progression")!.GetInt("level"));
        Assert.Equal((200, 3), (raceEnd.GetRecord("progression")!.GetInt("xp"), raceEnd.GetRecord("progression")!.GetInt("level")));
    }

    [Fact]
    public void Saved_progress_of_an_older_database_becomes_the_servers()
    {
        // An in-memory SQLite database lasts only as long as its connection, so all the steps
        // share this one. The commands also need the open transaction, which is never committed.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        // Builds the tables as they stood before version 4, so the old save can be inserted in the
        // layout that step has to convert.
        foreach (var step in Pitlane.Backend.Server.Storage.Migrations.All.Where(m => m.Version < 4))
        {
            foreach (var sql in step.Statements) Pitlane.Backend.Server.Storage.BackendDatabase.Command(connection, transaction, sql).ExecuteNonQuery();
        }
        Pitlane.Backend.Server.Storage.BackendDatabase.Command(connection, transaction, "INSERT INTO players (player_id, created_ms) VALUES ('p', 0)").ExecuteNonQuery();
        Pitlane.Backend.Server.Storage.BackendDatabase.Command(connection, transaction, """INSERT INTO player_records VALUES ('p', 'save', '{"name":"Old","xp":321,"leaguePoints":640}', 0)""").ExecuteNonQuery();
        var step4 = Pitlane.Backend.Server.Storage.Migrations.All.Single(m => m.Version == 4);
        foreach (var sql in step4.Statements) Pitlane.Backend.Server.Storage.BackendDatabase.Command(connection, transaction, sql).ExecuteNonQuery();
        // Runs after the step's SQL statements, because this part moves the data into what they
        // have prepared.
        step4.Apply!(connection, transaction);

        var kept = Pitlane.Backend.Server.Storage.BackendDatabase.Command(connection, transaction, "SELECT body FROM player_records WHERE kind = 'progression'").ExecuteScalar();
        // The comparison is exact: the name stays behind in the save, and figures the old save did
        // not have are not filled in with zeros.
        Assert.Equal("""{"xp":321,"leaguePoints":640}""", kept);
    }
}
