/*
 * Exercises the server's daily content by signing in clients against an in-process server, moving
 * its clock and comparing the replies with literal values or with the content loaded from disk.
 * Each test gets a new instance, hence its own content object and harness, so nothing saved, drawn
 * or switched on in one test reaches another. Most tests follow one path: sign in, set the clock
 * with MoveTo or Advance, send a script request, then check the returned record. The game day runs
 * from 05:00 UTC to 05:00 UTC, and most of the chosen times sit just before or on that boundary.
 * State lives on the server between requests, so the order of saves, loads and clock moves is part
 * of what is tested.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Content;

/// <summary>Activities, the shop, boosters, race rewards, league rewards, the calendar, the reset and the developer's next day, through a client and the in-process server.</summary>
public class DailyContentTests : IDisposable
{
    /// <summary>The harness clock starts on Sunday 2026-03-01 at 12:00 UTC.</summary>
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The same object goes to the handlers and to the assertions, so expected values come from the
    /// loaded content and a change to a content file does not need new numbers in tests that read
    /// it from here.
    /// </summary>
    private readonly GameContent _content = GameContent.Load(GameContent.DefaultFolder, ContentValidatorTests.ShippedCircuits());
    private readonly Harness _h;

    /// <summary>
    /// Field initializers run before this body, so the content is already loaded when the
    /// registration callback uses it.
    /// </summary>
    public DailyContentTests()
    {
        // The fixed seed makes random draws repeat from run to run as long as the requests come in
        // the same order. The handlers keep the reference to the content, which is how a later
        // change to its Developer flag reaches the running server.
        _h = new Harness(server => ContentHandlers.Register(server, _content, new Random(7)));
    }

    public void Dispose() => _h.Dispose();

    private static ScriptRequest GetActivities() => new ScriptRequest("ActivitiesService").Set("serviceID", "GetActivities");

    /// <summary>
    /// Turns an absolute time into the step the clock takes. The step is negative when the target
    /// is earlier: from the 12:00 start to 05:00 the same day it is minus seven hours, so the
    /// harness clock must accept going backwards.
    /// </summary>
    private void MoveTo(DateTime utc) => _h.Clock.Advance(utc - _h.Clock.GetUtcNow().UtcDateTime);

    private static void Save(BackendClient client, BackendRecord record) => Ok(client, Request("SaveService", "SavePlayer").SetData(record));

    // ----- activities ---------------------------------------------------------------------------

    public static TheoryData<string, DateTime, DateTime> GameDayStarts => new()
    {
        { "midday", new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 1, 5, 0, 0, DateTimeKind.Utc) },
        { "the reset hour itself", new DateTime(2026, 3, 1, 5, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 1, 5, 0, 0, DateTimeKind.Utc) },
        { "a minute before the reset", new DateTime(2026, 3, 1, 4, 59, 0, DateTimeKind.Utc), new DateTime(2026, 2, 28, 5, 0, 0, DateTimeKind.Utc) },
        { "after midnight, before the reset", new DateTime(2026, 3, 2, 4, 59, 59, DateTimeKind.Utc), new DateTime(2026, 3, 1, 5, 0, 0, DateTimeKind.Utc) },
        { "the next reset", new DateTime(2026, 3, 2, 5, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 2, 5, 0, 0, DateTimeKind.Utc) },
        { "a year boundary", new DateTime(2027, 1, 1, 3, 0, 0, DateTimeKind.Utc), new DateTime(2026, 12, 31, 5, 0, 0, DateTimeKind.Utc) },
    };

    /// <summary>
    /// The game day of a moment is the latest 05:00 UTC at or before it. At 04:59 on 1 March that
    /// is 05:00 on 28 February, while 05:00 exactly already belongs to the new day.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameDayStarts))]
    public void The_activities_date_is_the_start_of_the_game_day_at_05_00_utc(string when, DateTime now, DateTime dayStart)
    {
        // The sign-in happens at the start time and the clock jumps afterwards, so the same
        // session is used after a move of up to ten months in the year boundary row.
        var client = _h.SignedIn("device-A");
        MoveTo(now);

        var activities = Ok(client, GetActivities());
        var fromNewDay = Ok(client, Request("CheckNewDay", null)).GetRecord("activities")!;

        Assert.True(dayStart == activities.GetDate("Date"), when);
        // The activities can be fetched directly or inside the new-day check. Comparing the JSON
        // text demands the same content in the same property order from both.
        Assert.Equal(activities.Node.ToJsonString(), fromNewDay.Node.ToJsonString());
    }

    /// <summary>
    /// The three times are 12:00 on 1 March, 04:59 on 2 March and 05:00 on 2 March. The first two
    /// share a game day although midnight lies between them, and the last is one minute into a
    /// different one.
    /// </summary>
    [Fact]
    public void One_record_serves_every_player_all_game_day_and_a_new_one_comes_after_05_00()
    {
        var alice = _h.SignedIn("device-A");
        var bob = _h.SignedIn("device-B");
        var morning = Ok(alice, GetActivities()).Node.ToJsonString();
        MoveTo(new DateTime(2026, 3, 2, 4, 59, 0, DateTimeKind.Utc));
        // A different player asks here, so equality with the morning record proves both that it is
        // stable over time and that it does not depend on who asks.
        var night = Ok(bob, GetActivities()).Node.ToJsonString();
        MoveTo(new DateTime(2026, 3, 2, 5, 0, 0, DateTimeKind.Utc));
        var next = Ok(alice, GetActivities());

        Assert.Equal(morning, night);
        Assert.NotEqual(morning, next.Node.ToJsonString());
        Assert.Equal(new DateTime(2026, 3, 2, 5, 0, 0, DateTimeKind.Utc), next.GetDate("Date"));
    }

    [Fact]
    public void Every_day_has_five_daily_challenges_with_the_featured_one_at_index_4_each_imposing_a_catalogue_car()
    {
        var client = _h.SignedIn("device-A");
        // The catalogue lists more than cars, so only rows with ItemType 1 count as cars a
        // challenge may impose.
        var cars = Ok(client, Request("DBService", "Main")).GetRecordList("data")!.Where(c => c.GetInt("ItemType") == 1).Select(c => c.GetInt("Id")).ToHashSet();
        var circuits = Json.Records(_content.Circuits).Select(c => Json.Int(c, "Id")).ToHashSet();
        // Forty steps of one day run from 1 March to 9 April, which crosses a month end and
        // several weekly changes, so a rule that holds only for some dates has a chance to fail.
        for (var day = 0; day < 40; day++)
        {
            var activities = Ok(client, GetActivities());
            var daily = activities.GetRecordList("dailyChallenges")!;

            Assert.Equal(5, daily.Count);
            // The order matters as well as the count: the featured challenge must be last, not
            // merely present once.
            Assert.Equal([0, 0, 0, 0, 1], daily.Select(c => c.GetInt("featured")!.Value));
            Assert.All(daily, c => Assert.Contains(c.GetInt("car_restriction"), cars));
            Assert.All(daily, c => Assert.Contains(c.GetInt("circuit"), circuits));
            Assert.Equal(5, daily.Select(c => c.GetString("ID")).Distinct().Count());
            Assert.Equal(5, activities.GetIntList("dailyRaces")!.Distinct().Count());
            Assert.NotEmpty(activities.GetRecordList("weeklyChallenges")!);
            _h.Clock.Advance(TimeSpan.FromDays(1));
        }
    }

    [Fact]
    public void The_weekly_lists_hold_from_monday_05_00_to_the_next_monday()
    {
        var client = _h.SignedIn("device-A");
        // Sends one request for each of the three lists and joins their JSON, so a change in any
        // one of them changes the result. It reads the clock's current time at each call, so it
        // must be called after the move it is meant to observe.
        string Weekly() => string.Join("|", new[] { "weeklySprintRaces", "weeklyEnduRaces", "weeklyChallenges" }.Select(k => Ok(client, GetActivities()).GetNode(k)!.ToJsonString()));
        // 2 March 2026 is a Monday, so this is the first moment of a game week. The last moment
        // tested within it is 04:59 on 9 March, still Sunday's game day.
        MoveTo(new DateTime(2026, 3, 2, 5, 0, 0, DateTimeKind.Utc));
        var monday = Weekly();
        var dailyMonday = Ok(client, GetActivities()).GetNode("dailyChallenges")!.ToJsonString();
        MoveTo(new DateTime(2026, 3, 9, 4, 59, 0, DateTimeKind.Utc));
        var nextMondayNight = Weekly();
        MoveTo(new DateTime(2026, 3, 9, 5, 0, 0, DateTimeKind.Utc));
        var nextWeek = Weekly();

        Assert.Equal(monday, nextMondayNight);
        // The clock now stands at 05:00 on 9 March, so this compares the daily lists of two
        // different Mondays. It shows that daily content moves on while the weekly lists are held.
        Assert.NotEqual(dailyMonday, Ok(client, GetActivities()).GetNode("dailyChallenges")!.ToJsonString());
        Assert.NotEqual(monday, nextWeek);
    }

    // ----- shop ---------------------------------------------------------------------------------

    public static TheoryData<string, (string Device, double HoursFromStart)[], bool[]> OfferDays => new()
    {
        { "once per offer day", [("A", 0), ("A", 1), ("A", 16.9)], [true, false, false] },
        { "again after 05:00", [("A", 0), ("A", 16.9), ("A", 17), ("A", 18)], [true, false, true, false] },
        { "per player", [("A", 0), ("B", 0.5), ("A", 1), ("B", 2)], [true, true, false, false] },
        { "a day skipped", [("A", 0), ("A", 72)], [true, true] },
        { "a day the clock went back to, then the later day again", [("A", 0), ("A", 24), ("A", 1), ("A", 25)], [true, true, false, false] },
    };

    /// <summary>
    /// Hours count from 12:00 on 1 March, so 16.9 is 04:54 the next morning, still the same offer
    /// day, and 17 is exactly 05:00. In the row that goes back, the loads fall on 1, 2, 1 and 2
    /// March; the last two announce nothing, so a day already passed must not become new again.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfferDays))]
    public void New_offers_are_announced_once_per_offer_day_and_player(string what, (string Device, double HoursFromStart)[] loads, bool[] expected)
    {
        var clients = new Dictionary<string, BackendClient>();
        var got = new List<bool>();
        foreach (var (device, hours) in loads)
        {
            MoveTo(Start.AddHours(hours));
            // A device signs in once, at its first load, and keeps that client. Later loads
            // therefore test what the server remembers of the player, not the effect of a new
            // sign-in.
            if (!clients.TryGetValue(device, out var client)) clients[device] = client = _h.SignedIn("device-" + device);
            got.Add(Ok(client, Request("LoadService", "LoadShopNew")).GetBool("newOffers")!.Value);
        }
        Assert.True(expected.SequenceEqual(got), $"{what}: {string.Join(",", got)}");
    }

    [Fact]
    public void The_shop_lists_its_rows_and_up_to_six_daily_offers_led_by_the_credits_offer_each_with_a_level()
    {
        var client = _h.SignedIn("device-A");
        var cards = Json.Records(_content.Catalogue).Select(c => Json.Int(c, "Id")).ToHashSet();
        for (var day = 0; day < 10; day++)
        {
            var shop = Ok(client, Request("LoadService", "LoadShopNew"));
            var offers = shop.GetRecordList("DailyOffers")!;
            // Minimum levels travel in a list parallel to the offers, matched by index, so the two
            // counts must agree. The check further down that no offer carries its own minLevel
            // keeps that list the only place for them.
            var levels = shop.GetIntList("DailyOfferMinLevels")!;

            Assert.InRange(offers.Count, 1, 6);
            Assert.Equal(offers.Count, levels.Count);
            Assert.Equal(3, offers[0].GetInt("offer"));
            Assert.All(levels, l => Assert.True(l >= 1));
            // An offer without a kind is read as kind 1. Only that kind must name an item from the
            // catalogue, so the others, such as the leading kind 3, are left out of this check.
            Assert.All(offers.Where(o => (o.GetInt("offer") ?? 1) == 1), o => Assert.Contains(o.GetInt("item"), cards));
            Assert.All(offers, o => Assert.Null(o.GetInt("minLevel")));
            Assert.NotEmpty(shop.GetRecordList("StandardItems")!);
            _h.Clock.Advance(TimeSpan.FromDays(1));
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_shop_row_has_its_title_text(string language)
    {
        // The texts are found relative to the circuits file: its folder also holds Texts/Shop with
        // one JSON file per language. Moving either one breaks this path.
        var data = Path.GetDirectoryName(ContentValidatorTests.ShippedCircuits())!;
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "Texts", "Shop", language + ".json")))!.AsObject();

        Assert.All(Json.Records(Json.List(_content.Shop, "StandardItems")), row => Assert.True(texts.ContainsKey("Shop." + Json.Text(row, "Name")), Json.Text(row, "Name")));
    }

    // ----- boosters -----------------------------------------------------------------------------

    [Fact]
    public void A_draw_gives_exactly_the_counts_announced_for_the_players_league_from_the_boosters_own_cards()
    {
        var client = _h.SignedIn("device-A");
        var catalogue = Ok(client, Request("DBService", "Main")).GetRecordList("data")!.ToDictionary(c => c.GetInt("Id")!.Value);
        var boosters = Ok(client, Request("BundleService", "GetAllBoosters")).GetRecordList("boosters")!;
        // A name and a league together identify a booster row. Without this, the loop below could
        // draw the same booster twice and check it against conflicting counts.
        Assert.Equal(boosters.Count, boosters.Select(b => (b.GetString("Name"), b.GetInt("League"))).Distinct().Count());
        foreach (var league in new[] { 4, 3, 2, 1, 5 })
        {
            // The league is set twice, in the seeded progression and in the player's save, so both
            // places agree before the draws for that league begin.
            _h.SeedProgression(client.PlayerId!, new System.Text.Json.Nodes.JsonObject { ["league"] = league });
            Save(client, new BackendRecord().Set("league", league).Set("level", 10).Set("xp", 0));
            foreach (var row in boosters.Where(b => b.GetInt("League") == league))
            {
                var name = row.GetString("Name")!;
                var drawn = Ok(client, new ScriptRequest("BundleService").SetServiceId("DrawBooster").Set("bundleName", name)).GetIntList("itemsId")!;

                Assert.Equal(row.GetInt("Total"), drawn.Count);
                var byRarity = drawn.GroupBy(id => catalogue[id].GetInt("CardRarity")!.Value).ToDictionary(g => g.Key, g => g.Count());
                // The order of these names is the rarity number: index 0 is Commune and index 4 is
                // Blueprint. Reordering them would compare each announced count with the wrong
                // cards.
                var announced = new[] { "Commune", "Rare", "Epic", "Legendary", "Blueprint" }.Select(k => row.GetInt(k)!.Value).ToArray();
                // A rarity that was not drawn is missing from the dictionary and reads as 0, so a
                // row announcing none of it still matches.
                for (var rarity = 0; rarity < announced.Length; rarity++) Assert.True(announced[rarity] == byRarity.GetValueOrDefault(rarity), $"{name} league {league} rarity {rarity}");
                Assert.All(drawn, id => Assert.Contains(name, catalogue[id].GetStringList("BundleId")!));
                // Closes a gap in the loop above, which looks only at rarities 0 to 4. Since those
                // counts match and add up to the total, and the total equals the number drawn, no
                // card of another rarity can be among them.
                Assert.Equal(row.GetInt("Total"), announced.Sum());
            }
        }
    }

    [Fact]
    public void Blueprint_drop_rates_cover_every_league_and_division_and_describe_the_blueprint_booster()
    {
        var client = _h.SignedIn("device-A");
        var all = Ok(client, Request("BundleService", "GetAllBoosters"));
        var rates = all.GetRecordList("blueprintDropRates")!;
        var divisions = Json.Ints(_content.Constants, "DivisionsPerLeague")!;

        // One rate is expected for each division of each league, so the count is the sum over
        // leagues. With the distinct pairs checked next, a duplicate cannot stand in for a missing
        // division.
        Assert.Equal(divisions.Sum(), rates.Count);
        Assert.Equal(rates.Count, rates.Select(r => (r.GetString("league"), r.GetString("division"))).Distinct().Count());
        foreach (var rate in rates)
        {
            // The league is a number in the booster row and text in the rate, so the number is
            // turned into text to match. Single throws if a league has no blueprint booster or
            // more than one.
            var row = all.GetRecordList("boosters")!.Single(b => b.GetString("Name") == "BLUEPRINT" && b.GetInt("League").ToString() == rate.GetString("league"));
            // The rate is a share of the cards in the draw: 1 rare card out of 4 would give 0.25.
            // The cast avoids integer division, and six decimals leave room for rounding.
            Assert.Equal((double)row.GetInt("Rare")! / row.GetInt("Total")!.Value, rate.GetDouble("rare")!.Value, 6);
            Assert.Equal(1.0, rate.GetDouble("common")!.Value + rate.GetDouble("rare")!.Value + rate.GetDouble("epic")!.Value, 6);
        }
    }

    // ----- race reward --------------------------------------------------------------------------

    private static ScriptRequest Draw(int pos1, int pos2, int teamPos, int oppPos, int raceType, int lpDiff = 0, int sponsor = 0, int objective = 0) =>
        new ScriptRequest("BundleService").SetServiceId("Draw").Set("pos1", pos1).Set("pos2", pos2).Set("sponsorMultiplier", sponsor)
            .Set("objectiveIncome", objective).Set("teamPos", teamPos).Set("oppPos", oppPos).Set("lpDiff", lpDiff).Set("raceType", raceType);

    /// <summary>
    /// Positions and ranks count from 0, and a victory needs a team rank strictly lower than the
    /// opponent's: 0 against 1 wins, as does -1 against 0, while 1 against 1 does not. Points for a
    /// win fall as stored points rise, from 30 at 130 to 29 at 150 and 9 at 99999; each loss here
    /// costs 5. Stored values outside the divisions use the nearest end.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int?, bool, int> Draws => new()
    {
        // what, pos1, pos2, teamPos, oppPos, raceType, stored league points (null: never saved), victory, points
        { "sprint win, first and second", 0, 1, 0, 1, 0, 130, true, 30 },
        { "endurance win", 0, 1, 0, 1, 1, 130, true, 30 },
        { "a loss", 5, 9, 2, 0, 0, 130, false, -5 },
        { "a tie of ranks is no victory", 3, 4, 1, 1, 0, 130, false, -5 },
        { "both cars retired", 14, 15, 1, 0, 0, 130, false, -5 },
        { "never saved: a new team's points", 0, 1, 0, 1, 0, null, true, 30 },
        { "second division", 0, 1, 0, 1, 0, 150, true, 29 },
        { "below the first cut-off: the lowest division, never index -1", 0, 1, 0, 1, 0, -10, true, 30 },
        { "far beyond the last cut-off", 0, 1, 0, 1, 0, 99999, true, 9 },
        { "developer rank below the first", 0, 1, -1, 0, 0, 600, true, 26 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_race_reward_follows_the_positions_and_ranks_and_answers_a_resend_the_same(string what, int pos1, int pos2, int teamPos, int oppPos, int raceType, int? storedPoints, bool victory, int points)
    {
        var client = _h.SignedIn("device-A");
        // A null skips both the seeding and the save, so the player has no stored progress at all.
        // That row expects the same 30 points as 130, the amount a new player starts with.
        if (storedPoints is int seeded) _h.SeedProgression(client.PlayerId!, new System.Text.Json.Nodes.JsonObject { ["leaguePoints"] = seeded });
        if (storedPoints is int lp) Save(client, new BackendRecord().Set("level", 5).Set("xp", 0).Set("leaguePoints", lp));
        var table = Json.Ints(Json.Object(_content.RaceRewards, "xpPerPosition"), raceType == 0 ? "sprint" : "endurance")!;
        // A position past the end of the table earns 0 instead of throwing, which lets the test
        // pass any finishing position.
        int Xp(int p) => p < table.Count ? table[p] : 0;
        var expectedXp = Xp(pos1) + Xp(pos2) + (victory ? Json.Int(_content.RaceRewards, "xpForVictory")!.Value : 0);

        var first = Ok(client, Draw(pos1, pos2, teamPos, oppPos, raceType, lpDiff: 40, sponsor: 300, objective: 50));
        // The identical request is sent again with the clock unmoved, as a client would resend
        // after a lost reply. The whole answer must match, not just the fields checked here.
        var again = Ok(client, Draw(pos1, pos2, teamPos, oppPos, raceType, lpDiff: 40, sponsor: 300, objective: 50));

        Assert.True(victory == first.GetBool("Victory"), what);
        Assert.True(expectedXp == first.GetInt("XP"), what);
        // Points arrive as text, so the expected number is formatted with the invariant culture to
        // keep the minus sign of -5 independent of the machine's settings.
        Assert.True(points.ToString(System.Globalization.CultureInfo.InvariantCulture) == first.GetString("Points"), $"{what}: {first.GetString("Points")}");
        Assert.Equal(first.Node.ToJsonString(), again.Node.ToJsonString());
    }

    // ----- league rewards -----------------------------------------------------------------------

    [Fact]
    public void League_rewards_hold_a_map_for_every_league_and_every_grid_position()
    {
        var client = _h.SignedIn("device-A");
        var maps = Ok(client, Request("LoadService", "LoadLeagueRewards")).GetRecordList("rewards")!;

        // The leagues are sorted first, so the order in which the server lists the maps is free,
        // but a missing or repeated league fails.
        Assert.Equal([1, 2, 3, 4, 5], maps.Select(m => m.GetInt("LeagueType")!.Value).Order());
        Assert.All(maps, m => Assert.Equal(Enumerable.Range(1, 14).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture)), m.GetRecord("RewardMapping")!.Keys));
    }

    [Fact]
    public void The_games_league_reward_resource_equals_the_servers_maps()
    {
        // Climbs from the circuits file to the parent of its folder, then down into
        // data/TextAssets, where the game's own copy of the league rewards lies.
        var resource = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(ContentValidatorTests.ShippedCircuits()))!, "data", "TextAssets", "leagueRewards.json");
        var shipped = JsonNode.Parse(File.ReadAllText(resource));

        // Compares structure and values, so whitespace and property order may differ between the
        // two copies, but array order may not. A change to one copy has to be made in the other as
        // well.
        Assert.True(JsonNode.DeepEquals(shipped, _content.LeagueRewards), "data/TextAssets/leagueRewards.json differs from the server's LeagueRewards.json");
    }

    // ----- calendar -----------------------------------------------------------------------------

    // One letter a game day, from Monday 2026-03-02 on: "c" the player opens the game and collects,
    // "o" opens it and leaves the reward, "-" stays away; "<" the server's day goes back one (a
    // developer's next day undone by a restart) and the player collects whatever the load offers.
    // Each load shows the week's today as "N" (day N to collect) or "N*" (day N taken today), days
    // counted from 1.
    public static TheoryData<string, string, string> CalendarVisits => new()
    {
        { "a new player on a Wednesday starts at day 1", "--o", "1" },
        { "a new player on a Sunday starts at day 1", "------o", "1" },
        { "each day collected moves today on by one", "ccc", "1* 2* 3*" },
        { "a day left or missed keeps today where it was", "co-oc", "1* 2 2 2*" },
        { "after the seventh day the next week starts at day 1", "cccccccc", "1* 2* 3* 4* 5* 6* 7* 1*" },
        { "a day the server went back to offers nothing the later day gave", "cc<c", "1* 2* 2* 2*" },
    };

    [Theory]
    [MemberData(nameof(CalendarVisits))]
    public void The_calendar_week_is_the_players_own_and_moves_on_a_day_for_each_day_collected(string why, string visits, string expected)
    {
        var client = _h.SignedIn("device-A");
        var seen = new List<string>();
        // Starts one before the first day because each letter moves the day before it is used. The
        // first letter thus lands on Monday 2 March, and "cc<c" visits days 0, 1, 0 and 1.
        var day = -1;
        foreach (var visit in visits)
        {
            day += visit == '<' ? -1 : 1;
            MoveTo(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc).AddDays(day));
            if (visit == '-') continue;
            // The game loads the player when it starts, and collects from the calendar that load opened.
            var load = Ok(client, Request("LoadService", "LoadAll"));
            // After a step back the player collects only if the load still shows the reward as
            // open. When the flag is already true nothing is saved, and the entry records the
            // state as loaded.
            if (visit == 'c' || (visit == '<' && load.GetRecord("playerPref")!.GetBool("hasCollectedCalendarReward") != true))
            {
                Save(client, PlayerRecordTests.SaveRecord("Team").Set("hasCollectedCalendarReward", true));
                // Loads again so that the recorded entry shows the state after collecting rather
                // than before it.
                load = Ok(client, Request("LoadService", "LoadAll"));
            }
            // CurrentDay counts from 0 and is shown from 1. A missing value becomes 0, which no
            // expected string contains, so it fails with a readable message.
            seen.Add(((load.GetRecord("calendarWeek")!.GetInt("CurrentDay") ?? -1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + (load.GetRecord("playerPref")!.GetBool("hasCollectedCalendarReward") == true ? "*" : ""));
        }

        Assert.True(expected == string.Join(" ", seen), why + ": " + string.Join(" ", seen));
    }

    [Fact]
    public void The_calendar_week_has_seven_days_of_one_reward_each()
    {
        var client = _h.SignedIn("device-A");

        var week = Ok(client, Request("LoadService", "LoadAll")).GetRecord("calendarWeek")!;

        Assert.Equal(7, week.GetRecordList("Days")!.Count);
        Assert.All(week.GetRecordList("Days")!, d => Assert.Single(d.GetRecordList("Rewards")!));
    }

    /// <summary>
    /// Each week is collected in full, because the calendar moves on by days collected and not by
    /// date. Four weeks are enough to see three different ones and then the first again.
    /// </summary>
    [Fact]
    public void The_calendar_rotates_its_weeks()
    {
        var client = _h.SignedIn("device-A");
        var weeks = new List<string>();
        for (var w = 0; w < 4; w++)
        {
            weeks.Add(Ok(client, Request("LoadService", "LoadAll")).GetRecord("calendarWeek")!.GetNode("Days")!.ToJsonString());
            for (var d = 0; d < 7; d++)
            {
                Save(client, PlayerRecordTests.SaveRecord("Team").Set("hasCollectedCalendarReward", true));
                _h.Clock.Advance(TimeSpan.FromDays(1));
                // This load opens the next day's reward before the following save collects it.
                // Without it, the save would carry a flag left over from the day before and would
                // not count.
                Ok(client, Request("LoadService", "LoadAll"));
            }
        }
        Assert.Equal(3, weeks.Distinct().Count());
        Assert.Equal(weeks[0], weeks[3]);
    }

    [Fact]
    public void The_collected_flag_holds_for_the_game_day_and_clears_once_at_the_first_load_after_05_00()
    {
        var client = _h.SignedIn("device-A");
        bool? Collected() => Ok(client, Request("LoadService", "LoadAll")).GetRecord("playerPref")!.GetBool("hasCollectedCalendarReward");
        MoveTo(new DateTime(2026, 3, 2, 6, 0, 0, DateTimeKind.Utc));
        Assert.False(Collected());
        Save(client, PlayerRecordTests.SaveRecord("Team").Set("hasCollectedCalendarReward", true));
        Assert.True(Collected());

        // The game stays open past 05:00 and saves its flag, still true, before it loads again.
        MoveTo(new DateTime(2026, 3, 3, 5, 30, 0, DateTimeKind.Utc));
        // This save sends yesterday's flag on a new game day. It must not count as collecting
        // today's reward, so the next two loads both expect false.
        Save(client, PlayerRecordTests.SaveRecord("Team").Set("hasCollectedCalendarReward", true));
        var first = Collected();
        var second = Collected();
        // The same save now follows a load of this game day, so it does count. The flag then has
        // to last until 04:59 on 4 March, the end of the game day that began on 3 March.
        Save(client, PlayerRecordTests.SaveRecord("Team").Set("hasCollectedCalendarReward", true));
        var afterCollecting = Collected();
        MoveTo(new DateTime(2026, 3, 4, 4, 59, 0, DateTimeKind.Utc));
        var beforeTheNextReset = Collected();

        Assert.Equal([false, false, true, true], new[] { first, second, afterCollecting, beforeTheNextReset });
    }

    // ----- hard reset ---------------------------------------------------------------------------

    [Fact]
    public void A_hard_reset_removes_that_players_rows_only_refuses_the_old_sessions_saves_and_the_next_load_is_a_new_players()
    {
        var alice = _h.SignedIn("device-A");
        var bob = _h.SignedIn("device-B");
        // Both players get the same kinds of rows, so Bob serves as the control: his rows must
        // come through Alice's reset unchanged.
        foreach (var client in new[] { alice, bob })
        {
            Save(client, PlayerRecordTests.SaveRecord("Team").Set("hasCollectedCalendarReward", true));
            Ok(client, Request("SaveService", "SavePlayerInventory").SetData(BackendRecord.Parse("""{"data": [{"Id": 1014, "Count": 1, "Level": 1, "IsUsed": true, "Slot": 1}], "itemPresets": [{"carID": 1014, "items": [5801]}]}""")!));
            Ok(client, Request("SaveService", "SaveTimedEvents").SetData(BackendRecord.Parse("""{"data": [{"ID": "CarOrder", "itemID": 1014, "endTime": "2026-03-02T10:00Z"}]}""")!));
            Ok(client, Request("SaveService", "SaveLiveryColors").SetData([BackendRecord.Parse("""{"Name": "NEREA A", "Colors": [1, 2, 3]}""")!]));
            Ok(client, Request("ServiceR", "ComputePlayerPerf").SetData(new BackendRecord().Set("tireStrat", 50.0).Set("overtaking", 50.0).Set("driverPace", 50.0)));
            Ok(client, Request("LoadService", "LoadShopNew"));
            // The race result goes straight into the store, not through a client request. The
            // check on Alice's rows before the reset confirms that it was written, so its absence
            // afterwards means something.
            RaceResultStore.Record(_h.Server, client.PlayerId!, new RealtimeData().SetString(1, client.PlayerId!).SetInt(2, 22).SetInt(3, 1014).SetInt(4, 20).SetFloat(5, 500f).SetInt(6, 1).SetInt(7, 2).SetInt(8, 4));
        }
        // Taken after everything is written and before the reset, so any change to Bob's rows
        // later on comes from Alice's reset.
        var bobsRows = Rows(bob.PlayerId!);
        Assert.Contains("raceResults", Rows(alice.PlayerId!));

        Ok(alice, Request("HardReset", null));

        // The reset leaves one marker row behind for the player. The refusals below come from
        // saves in the session that was open at the reset, whose old progress would otherwise
        // return.
        Assert.Equal(["resetAt"], Rows(alice.PlayerId!));
        Assert.Equal(bobsRows, Rows(bob.PlayerId!));
        var refused = Script(alice, Request("SaveService", "SavePlayer").SetData(PlayerRecordTests.SaveRecord("Old progress")));
        Assert.True(refused.HasErrors);
        Assert.Contains("sign in again", refused.ErrorsJson, StringComparison.Ordinal);
        Assert.True(Script(alice, Request("SaveService", "SavePlayerInventory").SetData(BackendRecord.Parse("""{"data": []}""")!)).HasErrors);
        // The old session may still load although it may not save. What it receives is a new
        // player's state: level 1, no XP, 130 league points.
        var load = Ok(alice, Request("LoadService", "LoadAll"));
        var pref = load.GetRecord("playerPref")!;
        Assert.Null(pref.GetString("tutorialProgression"));
        Assert.Equal((1, 0, 130), (pref.GetInt("level"), pref.GetInt("xp"), pref.GetInt("leaguePoints")));
        Assert.False(pref.GetBool("hasCollectedCalendarReward"));
        Assert.Equal(alice.PlayerId, pref.GetString("playerId"));
        // These keys must be missing altogether, since an empty list under one of them would fail
        // too.
        foreach (var key in new[] { "inventory", "itemPresets", "timedEvents", "playerLiveryColors" }) Assert.False(load.ContainsKey(key), key);
        // The offers were already announced to Alice this offer day, so hearing of them again
        // shows that the reset removed that memory as well.
        Assert.True(Ok(alice, Request("LoadService", "LoadShopNew")).GetBool("newOffers"));

        // Moves the clock so that the new sign-in is later than the reset. The device keeps its
        // player id, and saving works again from this session on.
        _h.Clock.Advance(TimeSpan.FromSeconds(5));
        var id = alice.PlayerId;
        Assert.False(Call<AuthenticationReply>(alice, alice.AuthenticateDevice).HasErrors);
        Assert.Equal(id, alice.PlayerId);
        Save(alice, PlayerRecordTests.SaveRecord("Fresh start"));
        Assert.Equal("Fresh start", Ok(alice, Request("LoadService", "LoadAll")).GetRecord("playerPref")!.GetString("name"));
    }

    /// <summary>
    /// Reads a player's stored rows directly from the database as kind=body text, sorted by kind so
    /// that two readings can be compared as lists.
    /// </summary>
    private List<string> Rows(string playerId) => _h.Server.Database.InTransaction((c, t) =>
    {
        using var command = Storage.BackendDatabase.Command(c, t, "SELECT kind || '=' || body FROM player_records WHERE player_id = $p ORDER BY kind");
        command.Parameters.AddWithValue("$p", playerId);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        // For resetAt and raceResults only the kind is kept, so tests can name these rows without
        // knowing their contents. Other rows keep their body, so a changed value shows up as well
        // as a missing row.
        return rows.Select(r => r.StartsWith("resetAt=", StringComparison.Ordinal) ? "resetAt" : r.Split('=')[0] == "raceResults" ? "raceResults" : r).ToList();
    });

    // ----- developer next day -------------------------------------------------------------------

    [Fact]
    public void The_next_day_is_refused_without_the_developer_switch_and_moves_every_players_day_with_it()
    {
        var client = _h.SignedIn("device-A");
        var today = Ok(client, GetActivities()).GetDate("Date");
        Save(client, PlayerRecordTests.SaveRecord("Team").Set("hasCollectedCalendarReward", true));
        (int?, bool?) Calendar()
        {
            var load = Ok(client, Request("LoadService", "LoadAll"));
            return (load.GetRecord("calendarWeek")!.GetInt("CurrentDay"), load.GetRecord("playerPref")!.GetBool("hasCollectedCalendarReward"));
        }
        // The first calendar day is collected before the switch is tried, so the move to the next
        // day has something to show: the day index goes from 0 to 1 and the flag clears.
        Assert.Equal((0, true), Calendar());

        var refused = Script(client, Request("TestService", "UpdateLeague"));
        Assert.True(refused.HasErrors);
        // A refused request must also leave the day where it was, not just report an error.
        Assert.Equal(today, Ok(client, GetActivities()).GetDate("Date"));

        // The handlers hold this same content object, so the switch takes effect at once, without
        // a new server.
        _content.Developer = true;
        Ok(client, Request("TestService", "UpdateLeague"));
        var other = _h.SignedIn("device-B");

        // The test clock has not moved, so the extra day comes from the request alone. Asking as a
        // player who signed in afterwards shows that it applies to the whole server and not only
        // to the caller.
        Assert.Equal(today!.Value.AddDays(1), Ok(other, Request("CheckNewDay", null)).GetRecord("activities")!.GetDate("Date"));
        // The calendar's day moved with it: the next day to collect is open.
        Assert.Equal((1, false), Calendar());
    }
}
