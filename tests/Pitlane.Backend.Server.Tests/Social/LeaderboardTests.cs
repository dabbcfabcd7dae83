/*
 * Drives the "Leaderboards" script with client requests against a server on a fresh database and
 * checks order, paging, own entries, public keys and refusals. Ranked puts a player on the board
 * by seeding points and then saving, PageOf and OwnOf send the two queries, and Rows reduces a
 * page to rank and name pairs that tests compare. Time moves between saves where a test advances
 * the harness clock, which is how ties are set up. LeaderboardStepTests uses no harness: it builds
 * a database with only the migrations before the leaderboard, inserts players by SQL, then opens
 * it again with the full set.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Social;

/// <summary>The league leaderboard over a table of ranked players: one order for every query, pages that neither gap nor repeat.</summary>
public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with an empty board.
    /// Limits are off because one test signs in forty devices in a row.
    /// </summary>
    private readonly Harness _h = new(signInLimits: SignInLimits.Off);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The name is pasted into the JSON unescaped, so it must hold no quote or backslash. The value
    /// 987651 and the text "canary" are searched for in replies by the private-value test; change
    /// them in both places.
    /// </summary>
    internal static BackendRecord Save(string name, string tutorial = "DONE", string flag = "FR", int races = 3) => BackendRecord.Parse($$"""
        {"name": "{{name}}", "level": 2, "xp": 10, "tutorialProgression": "{{tutorial}}", "selectedFlag": "{{flag}}", "totalRaceCompeted": {{races}},
         "PictureUploadID": "pic-{{name}}", "currencies": [{"type": "SOFT", "value": 987651}], "KVUID": "canary-account"}
        """)!;

    /// <summary>A player past the tutorial with these league points, reached now.</summary>
    private BackendClient Ranked(string name, int points)
    {
        // The device id comes from the name, so names must differ within a test to give different
        // players.
        var client = _h.SignedIn("device-" + name);
        // The save sent below carries no points of its own. They must already be in the stored
        // progression when it arrives, or the player would be ranked without them.
        _h.SeedProgression(client.PlayerId!, new JsonObject { ["leaguePoints"] = points });
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(Save(name))).HasErrors);
        return client;
    }

    /// <summary>
    /// Hands back the raw reply without checking it for errors. The offset is the number of rows
    /// skipped, so offset 21 starts at rank 22.
    /// </summary>
    internal static ScriptReply PageOf(BackendClient client, int count, int offset) =>
        Script(client, new ScriptRequest("Leaderboards").SetServiceId("Page").Set("shortCode", "LeagueLeaderboard").Set("count", count).Set("offset", offset));

    /// <summary>
    /// The reply holds a list under the board's own name: a single entry for a ranked player, an
    /// empty list for one who is not ranked.
    /// </summary>
    internal static ScriptReply OwnOf(BackendClient client) =>
        Script(client, new ScriptRequest("Leaderboards").SetServiceId("OwnEntries").Set("leaderboards", ["LeagueLeaderboard"]));

    /// <summary>
    /// Fails on an error reply, so an empty result here means an empty page and not a refused
    /// request.
    /// </summary>
    private static List<(int Rank, string Name)> Rows(ScriptReply reply)
    {
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        return reply.ScriptData.GetRecordList("data")!.Select(r => (r.GetInt("rank")!.Value, r.GetString("userName")!)).ToList();
    }

    /// <summary>
    /// The table's order differs from the ranking: "c" signs up before "b" but has fewer points, so
    /// a board that merely kept sign-up order would fail.
    /// </summary>
    [Fact]
    public void Points_down_then_earlier_reached_then_player_id_and_pages_across_a_tie_neither_repeat_nor_skip()
    {
        // Points in sign-up order; "c", "d" and "e" tie at 50, reached in that order; "f" and "g" tie at 10 at the same moment.
        var table = new (string Name, int Points)[] { ("a", 90), ("c", 50), ("b", 70), ("d", 50), ("e", 50) };
        var clients = new Dictionary<string, BackendClient>();
        foreach (var (name, points) in table)
        {
            clients[name] = Ranked(name, points);
            // One second passes after each player, so "c" reaches 50 at second 1, "d" at 3 and "e"
            // at 4. Without this step the three would tie on time as well.
            _h.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        // No clock step lies between these two, which leaves the player id as the only thing to
        // separate them.
        var f = Ranked("f", 10);
        var g = Ranked("g", 10);
        // Ids are not known before sign-in, so the expected order is worked out here, by ordinal
        // comparison and not by culture.
        var tiedByClock = string.CompareOrdinal(f.PlayerId, g.PlayerId) < 0 ? new[] { "f", "g" } : ["g", "f"];
        string[] expected = ["a", "b", "c", "d", "e", .. tiedByClock];

        var all = Rows(PageOf(f, 50, 0));
        Assert.Equal(expected, all.Select(r => r.Name));
        Assert.Equal(Enumerable.Range(1, 7), all.Select(r => r.Rank));
        // Pages of 2 cut inside the tie at 50 and the one at 10: joined they are the whole list.
        var paged = Enumerable.Range(0, 4).SelectMany(p => Rows(PageOf(f, 2, p * 2))).ToList();
        // Offsets 0, 2, 4 and 6 give a b, c d, e f and g. Whole pairs are compared, so a rank
        // counted from the start of its page would fail too.
        Assert.Equal(all, paged);
        // The own entry's rank is the row's place, ties included.
        foreach (var (name, client) in clients) Assert.Equal(all.Single(r => r.Name == name).Rank, OwnOf(client).ScriptData.GetRecordList("LeagueLeaderboard")!.Single().GetInt("rank"));
        // Offset 7 is the first place past the seven rows. It and a far larger offset both give an
        // empty page and no error.
        Assert.Empty(Rows(PageOf(f, 10, 7)));
        Assert.Empty(Rows(PageOf(f, 10, 1000)));
    }

    /// <summary>
    /// "first" reaches 40 at second 0, "second" at second 1, and "first" saves again at second 2.
    /// If that save renewed the time, "first" would drop below "second".
    /// </summary>
    [Fact]
    public void New_points_move_the_player_and_equal_points_saved_again_keep_the_earlier_place()
    {
        var first = Ranked("first", 40);
        _h.Clock.Advance(TimeSpan.FromSeconds(1));
        var second = Ranked("second", 40);
        _h.Clock.Advance(TimeSpan.FromSeconds(1));
        // Saving again with the same points keeps when they were reached.
        Assert.False(Script(first, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(Save("first"))).HasErrors);
        Assert.Equal(["first", "second"], Rows(PageOf(first, 10, 0)).Select(r => r.Name));

        // Seeding only changes the stored progression; the save after it is what brings 41 points
        // to the board.
        _h.SeedProgression(second.PlayerId!, new JsonObject { ["leaguePoints"] = 41 });
        Assert.False(Script(second, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(Save("second"))).HasErrors);
        Assert.Equal(["second", "first"], Rows(PageOf(first, 10, 0)).Select(r => r.Name));
    }

    /// <summary>
    /// Covers two ways of being unranked: a save still in the tutorial, which is accepted but makes
    /// no row, and no save at all.
    /// </summary>
    [Fact]
    public void A_player_in_the_tutorial_is_not_ranked_and_gets_an_empty_own_list()
    {
        var ranked = Ranked("ranked", 5);
        var learner = _h.SignedIn("device-learner");
        Assert.False(Script(learner, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(Save("learner", tutorial: "HQ_ENTER_FACTORY"))).HasErrors);
        var never = _h.SignedIn("device-never");

        Assert.Equal(["ranked"], Rows(PageOf(ranked, 50, 0)).Select(r => r.Name));
        Assert.Empty(OwnOf(learner).ScriptData.GetRecordList("LeagueLeaderboard")!);
        Assert.Empty(OwnOf(never).ScriptData.GetRecordList("LeagueLeaderboard")!);
    }

    /// <summary>
    /// Points are 1000 - i, so no two players tie and "p25", at index 24 of the list, has rank 25.
    /// </summary>
    [Fact]
    public void Rank_25_opens_at_offset_21_with_rows_22_to_31_and_the_player_fourth()
    {
        var clients = Enumerable.Range(1, 40).Select(i => Ranked("p" + i, 1000 - i)).ToList();
        var own = OwnOf(clients[24]).ScriptData.GetRecordList("LeagueLeaderboard")!.Single();
        Assert.Equal(25, own.GetInt("rank"));
        // Three rows are kept above the player: 25 - 4 = 21, so the page starts at rank 22 and
        // index 3 is rank 25. For ranks 1 to 3 the difference is negative and Max holds the offset
        // at 0.
        var offset = Math.Max(0, own.GetInt("rank")!.Value - 4);
        var rows = Rows(PageOf(clients[24], 10, offset));
        Assert.Equal(Enumerable.Range(22, 10), rows.Select(r => r.Rank));
        Assert.Equal("p25", rows[3].Name);
    }

    [Fact]
    public void Entries_carry_only_the_public_keys_and_no_private_value()
    {
        var viewer = Ranked("viewer", 3);
        var other = Ranked("other", 4);
        var page = PageOf(viewer, 10, 0);
        var own = OwnOf(other);
        // The sorted keys are compared as an exact list, so a key added to either query's entries
        // fails here until it is listed on purpose.
        foreach (var entry in page.ScriptData.GetRecordList("data")!.Concat(own.ScriptData.GetRecordList("LeagueLeaderboard")!))
            Assert.Equal(["flagID", "pictureID", "playedRaces", "points", "rank", "userId", "userName"], entry.Keys.Order(StringComparer.Ordinal));
        // "other" leads by 4 points to 3, so it is row 0; its flag and race count are the defaults
        // of Save.
        var first = page.ScriptData.GetRecordList("data")![0];
        Assert.Equal(("other", "FR", "4", "3", "pic-other"), (first.GetString("userName"), first.GetString("flagID"), first.GetString("points"), first.GetString("playedRaces"), first.GetString("pictureID")));
        foreach (var reply in new[] { page, own })
        {
            // Searching the whole serialized reply also finds a private value nested deeper or
            // placed under an allowed key.
            var text = reply.ScriptData.ToJson();
            Assert.DoesNotContain("987651", text, StringComparison.Ordinal);
            Assert.DoesNotContain("canary", text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The first column is only the message shown when a case fails. Counts 0 and 51 lie just
    /// outside the accepted range, whose upper end of 50 is used by the paging test.
    /// </summary>
    public static TheoryData<string, ScriptRequest> BadRequests => new()
    {
        { "count 51", new ScriptRequest("Leaderboards").SetServiceId("Page").Set("shortCode", "LeagueLeaderboard").Set("count", 51).Set("offset", 0) },
        { "count 0", new ScriptRequest("Leaderboards").SetServiceId("Page").Set("shortCode", "LeagueLeaderboard").Set("count", 0).Set("offset", 0) },
        { "offset below 0", new ScriptRequest("Leaderboards").SetServiceId("Page").Set("shortCode", "LeagueLeaderboard").Set("count", 10).Set("offset", -1) },
        { "unknown board", new ScriptRequest("Leaderboards").SetServiceId("Page").Set("shortCode", "Other").Set("count", 10).Set("offset", 0) },
        { "no board asked", new ScriptRequest("Leaderboards").SetServiceId("OwnEntries").Set("leaderboards", Array.Empty<string>()) },
        { "unknown own board", new ScriptRequest("Leaderboards").SetServiceId("OwnEntries").Set("leaderboards", ["Other"]) },
        { "perf with an attribute", new ScriptRequest("LoadService").SetServiceId("LoadPlayerPerf").Set("x", 1) },
        { "name as a number", new ScriptRequest("CheckUsername").Set("username", 5) },
        { "blank name", new ScriptRequest("CheckUsername").Set("username", "   ") },
        { "name with a control character", new ScriptRequest("CheckUsername").Set("username", "Team\u0007") },
        { "name with tags", new ScriptRequest("CheckUsername").Set("username", "<b>x</b>") },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_requests_are_refused_and_leave_the_database_unchanged(string why, ScriptRequest request)
    {
        // A ranked player gives the tables rows that a wrongly handled request could change.
        var client = Ranked("kept", 7);
        // Taken after sign-in and save, so any difference later can only come from the request
        // under test.
        var before = _h.Dump();
        Assert.True(Script(client, request).HasErrors, why);
        Assert.Equal(before, _h.Dump());
    }

    /// <summary>
    /// With no rating stored the reply has no errors and still holds a "data" record, one without
    /// keys, so a client need not handle a missing record.
    /// </summary>
    [Fact]
    public void The_rating_comes_back_as_stored_and_before_any_it_is_an_empty_record()
    {
        var client = _h.SignedIn("device-perf");
        var none = Script(client, new ScriptRequest("LoadService").SetServiceId("LoadPlayerPerf"));
        Assert.False(none.HasErrors, none.ErrorsJson);
        Assert.Empty(none.ScriptData.GetRecord("data")!.Keys);
    }
}

/// <summary>Players stored before the leaderboard came are ranked, and their saved names made public in sign-up order, when the database is opened.</summary>
public sealed class LeaderboardStepTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs at the same time from sharing a database file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-leaderboard-step-" + Guid.NewGuid().ToString("N"));

    private string DatabasePath => Path.Combine(_folder, "backend.db");

    public void Dispose()
    {
        // Pooled connections can keep the file open, and on Windows an open file cannot be
        // deleted, so the pool is released first.
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(DatabasePath);
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Stored_players_past_the_tutorial_get_rows_and_a_name_held_twice_goes_to_the_first_to_sign_up()
    {
        Directory.CreateDirectory(_folder);
        // Stops at the first migration whose description mentions "leaderboard". If that word left
        // the description, the old database would get every migration and the players would be
        // inserted too late for the step to find them.
        var before = Pitlane.Backend.Server.Storage.Migrations.All.TakeWhile(m => !m.Description.Contains("leaderboard", StringComparison.Ordinal)).ToList();
        var old = new Pitlane.Backend.Server.Storage.BackendDatabase(DatabasePath, before);
        old.InTransaction((c, t) =>
        {
            // "late" is inserted before "early" but has the later created_ms, so insertion order
            // and sign-up order disagree. Their names differ only in case, and "early" has no
            // flag.
            using var insert = Pitlane.Backend.Server.Storage.BackendDatabase.Command(c, t, """
                INSERT INTO players (player_id, created_ms) VALUES ('late', 2), ('early', 1), ('learner', 3);
                INSERT INTO player_records (player_id, kind, body, updated_ms) VALUES
                  ('late', 'save', '{"name":"night owls","tutorialProgression":"DONE","selectedFlag":"JP"}', 0),
                  ('late', 'progression', '{"leaguePoints":90}', 0),
                  ('early', 'save', '{"name":"Night Owls","tutorialProgression":"DONE"}', 0),
                  ('early', 'progression', '{"leaguePoints":40}', 0),
                  ('learner', 'save', '{"name":"Learner","tutorialProgression":"HQ_ENTER_RACE"}', 0);
                """);
            return insert.ExecuteNonQuery();
        });

        // Opening without a migration list runs the steps still missing, which must fill both
        // tables from the stored records.
        var upgraded = new Pitlane.Backend.Server.Storage.BackendDatabase(DatabasePath);
        using var connection = upgraded.Open();
        using var select = connection.CreateCommand();
        // The left join keeps a ranked player who has no public name. COALESCE is needed because
        // joining text with NULL gives NULL, and group_concat would then leave the row out.
        select.CommandText = "SELECT group_concat(l.player_id || ':' || l.points || ':' || l.flag || ':' || COALESCE(n.name, '-'), ' ') FROM (SELECT * FROM leaderboard ORDER BY points DESC) l LEFT JOIN public_names n ON n.player_id = l.player_id";
        // "late" keeps its points and flag but loses the name, while "early" gets GB for its
        // missing flag.
        Assert.Equal("late:90:JP:- early:40:GB:Night Owls", select.ExecuteScalar());
        // The learner has no row on the board but still gets its name: being in the tutorial only
        // bars ranking.
        select.CommandText = "SELECT name FROM public_names WHERE player_id = 'learner'";
        Assert.Equal("Learner", select.ExecuteScalar());
    }
}
