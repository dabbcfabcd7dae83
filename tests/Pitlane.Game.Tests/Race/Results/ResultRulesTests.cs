/*
 * Pins the arithmetic and wording of a race's result with fixed inputs and expected values. Most
 * tests call one static function of ResultRules, RaceResultPanel or Rewards and compare what it
 * returns, so they share no state and run in any order. The rest build rewards from cards and
 * driver results, or look up the screens' text keys in each language's table. Positions go in
 * counted from zero, while objectives and printed places count from one, and many rows sit on that
 * border.
 */
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Tests.Race.Results;

public sealed class ResultRulesTests
{
    /// <summary>
    /// Position 0 is the winner with 25 points and position 13 still scores 2. Positions 14 and 15
    /// must give 0, so a place past the scoring ones is answered with no points instead of an index
    /// error.
    /// </summary>
    [Theory]
    [InlineData(13, 2)]
    [InlineData(14, 0)]
    [InlineData(15, 0)]
    [InlineData(0, 25)]
    public void Race_points_end_with_the_table(int position, int points) =>
        Assert.Equal(points, RaceResultPanel.ComputeRacePoints(position, isSprint: true));

    /// <summary>
    /// The sign tells the kind of run: positive for wins, negative for losses. A result of the same
    /// kind moves one further from zero (3 to 4, -1 to -2), while the opposite kind only brings the
    /// run back to 0. A win after two losses therefore gives 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(3, true, 4)]
    [InlineData(3, false, 0)]
    [InlineData(-2, true, 0)]
    [InlineData(0, false, -1)]
    [InlineData(-1, false, -2)]
    public void The_win_streak_counts_wins_and_losses_in_a_row(int streak, bool victory, int next) =>
        Assert.Equal(next, ResultRules.NextWinStreak(streak, victory));

    /// <summary>
    /// The first number is how many cars are needed, the second the place counted from one. With
    /// (2, 3), positions 2 and 3 fail because position 3 is fourth place, while 2 and 1 pass. One
    /// car is enough in (1, 7, 9, 6), as position 6 is seventh. Counts of -1 or 3 are refused, and
    /// so is (2, 1), since two cars cannot both be first.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 5, true)]
    [InlineData(2, 3, 2, 3, false)]
    [InlineData(2, 3, 2, 1, true)]
    [InlineData(1, 7, 9, 6, true)]
    [InlineData(-1, -1, 0, 0, false)]
    [InlineData(3, 2, 0, 0, false)]
    [InlineData(2, 1, 0, 0, false)]
    public void Sponsor_objectives_need_one_or_both_cars_at_the_place(int driver, int position, int pos1, int pos2, bool met) =>
        Assert.Equal(met, ResultRules.CheckCondition(driver, position, pos1, pos2));

    /// <summary>
    /// BEAT_OPP follows the won flag and disregards the places. For the place conditions the detail
    /// counts from one and positions from zero, so with PLACE_1 and detail 3, position 2 passes and
    /// 3 fails. Winning does not rescue a missed PLACE_2. A condition value outside the named ones
    /// counts as met.
    /// </summary>
    [Theory]
    [InlineData(ChallengeWinCon.BEAT_OPP, 0, true, 9, 9, true)]
    [InlineData(ChallengeWinCon.BEAT_OPP, 0, false, 0, 1, false)]
    [InlineData(ChallengeWinCon.PLACE_1, 3, false, 2, 9, true)]
    [InlineData(ChallengeWinCon.PLACE_1, 3, false, 3, 9, false)]
    [InlineData(ChallengeWinCon.PLACE_2, 4, false, 3, 1, true)]
    [InlineData(ChallengeWinCon.PLACE_2, 4, true, 3, 4, false)]
    [InlineData((ChallengeWinCon)9, 1, false, 9, 9, true)]
    public void Special_race_objectives_read_the_rival_or_the_places_from_one(ChallengeWinCon condition, int detail, bool won, int first, int second, bool met) =>
        Assert.Equal(met, Rewards.CheckSpecialRaceObjective(new ChallengeRace { winCon = condition, winDetail = detail }, won, first, second));

    [Fact]
    public void Sponsor_cash_takes_the_whole_rate_raised_by_the_developers()
    {
        // The fraction is dropped before the multiplier is applied: 5.9 becomes 5, and 5 times 1.2
        // is 6. Multiplying first would give 7.08 and so 7.
        Assert.Equal(6, ResultRules.CashPerPoint(5.9f, 1.2f));
        // The rate is already whole when the points multiply it, so ten points pay 60 and not
        // 70.8.
        Assert.Equal(60, ResultRules.CashPerPoint(5.9f, 1.2f) * 10);
    }

    /// <summary>
    /// What counts is the smaller of the cash just earned and the room left under the cap. With 800
    /// already earned of 1000, a gain of 300 counts as 200; at the cap the room is 0. A cap of 0
    /// lets nothing count.
    /// </summary>
    [Theory]
    [InlineData(200, 800, 1000, 200)]
    [InlineData(300, 800, 1000, 200)]
    [InlineData(200, 1000, 1000, 0)]
    [InlineData(50, 0, 0, 0)]
    public void Only_the_cash_under_the_days_cap_is_counted(int earnedNow, int before, int cap, int counted) =>
        Assert.Equal(counted, ResultRules.CashUnderCap(earnedNow, before, cap));

    /// <summary>
    /// Divisions count from one, so the entry is found at division minus one, held within the
    /// table. Division 3 reads index 2, which is 7; division 0 is held at the first entry and
    /// division 9 at the last.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(3, 7)]
    [InlineData(9, 8)]
    public void Division_tables_start_at_the_first_entry_even_below_the_first_cut_off(int division, int entry) =>
        Assert.Equal(entry, ResultRules.DivisionEntry([5, 6, 7, 8], division));

    /// <summary>
    /// The printed place is the position plus one. Position 14 stands for a retired car and -1 for
    /// no place, so neither may go through the addition and read 15 or 0.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(8, "9")]
    [InlineData(9, "10")]
    [InlineData(14, "RET")]
    [InlineData(-1, "---")]
    public void Places_read_from_one_and_retired_cars_read_RET(int position, string text) =>
        Assert.Equal(text, ResultRules.PositionText(position));

    /// <summary>
    /// Position 0 shows the full time and the others a gap with a plus sign, whose minutes appear
    /// once it reaches a minute: 67.5 gives +1:07.50. A gap of zero is a real value, which is why a
    /// separate flag tells whether there is a time. RET is decided before that flag, so a retired
    /// car reads RET with or without one.
    /// </summary>
    [Theory]
    [InlineData(0, 67.53f, true, "1:07.53")]
    [InlineData(3, 7.53f, true, "+7.53")]
    [InlineData(5, 67.5f, true, "+1:07.50")]
    [InlineData(4, 0f, true, "+0.00")]
    [InlineData(14, 10f, true, "RET")]
    [InlineData(-1, 10f, true, "---")]
    [InlineData(0, 0f, false, "---")]
    [InlineData(4, 0f, false, "---")]
    [InlineData(14, 0f, false, "RET")]
    public void Times_read_the_winners_race_and_the_others_gaps_in_hundredths(int position, float seconds, bool hasTime, string text) =>
        Assert.Equal(text, ResultRules.TimeText(position, seconds, hasTime));

    // The field still running when the race is ended for the player (both cars out) reads where it
    // stood: the leader its race time so far; behind a running leader, the distance behind it at the
    // leader's own pace; behind a winner, the gap where the car last crossed the line.
    public static TheoryData<string, ResultRules.StoppedRun, bool, bool, float?> Stopped => new()
    {
        { "the leader: two laps and the one under way", new([60f, 58f, 0f], 2, 20f, 2760f), true, false, 138f },
        { "460 m behind a leader that took 138 s over 2760 m", new([61f, 59.5f, 0f], 2, 23f, 2300f), false, false, 23f },
        { "a lap down: 1380 m behind", new([70f, 0f, 0f], 1, 70f, 1380f), false, false, 69f },
        { "on the leader's mark", new([60f, 58f, 0f], 2, 20f, 2760f), false, false, 0f },
        { "behind the winner: 2.5 s down at its second line", new([61f, 59.5f, 0f], 2, 5f, 2300f), false, true, 2.5f },
        { "behind the winner, on its first lap", new([0f, 0f, 0f], 0, 90f, 900f), false, true, null },
    };

    /// <summary>
    /// The leader has taken 60 + 58 + 20 = 138 s for 2760 m, which is 20 m/s. A car at 2300 m is
    /// 460 m behind, so 23 s. Behind a winner the completed laps are compared instead: 61 + 59.5 is
    /// 120.5 against 118, so 2.5 s. A car with no completed lap has no crossing to compare and gets
    /// null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stopped))]
    public void A_car_stopped_short_reads_where_it_stood_against_the_leader(string why, ResultRules.StoppedRun car, bool isLeader, bool leaderFinished, float? expected)
    {
        var leader = new ResultRules.StoppedRun([60f, 58f, 0f], 2, 20f, 2760f);
        var time = ResultRules.StoppedTime(car, leader, isLeader, leaderFinished);
        // A null expectation is met by null alone, so a gap of zero cannot pass for a missing one.
        // Other values may differ by up to a thousandth of a second, to allow for float rounding.
        Assert.True(expected is null ? time is null : time is { } t && MathF.Abs(t - expected.Value) < 1e-3f, why + ": " + time);
    }

    [Fact]
    public void Behind_a_running_leader_the_gaps_grow_with_the_places()
    {
        // At the leader's 20 m/s, the distances below give gaps of 3, 5.5, 5.55 and 88 s. Cars one
        // metre apart must still keep their order, so the list has to equal its own sorted copy.
        var leader = new ResultRules.StoppedRun([60f, 58f, 0f], 2, 20f, 2760f);
        var gaps = new[] { 2700f, 2650f, 2649f, 1000f }.Select(d => ResultRules.StoppedTime(new ResultRules.StoppedRun([61f, 57f, 0f], 2, 20f, d), leader, false, false)!.Value).ToList();
        Assert.Equal(gaps.Order(), gaps);
    }

    /// <summary>
    /// Three minutes are added to each row's time, and the game day turns at 05:00 UTC. From 03:03
    /// that leaves 1 h 57 min; from 05:03 the next turn is tomorrow's; from 23:03 the count runs
    /// across midnight.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "1H 57MIN")]
    [InlineData(5, 0, "23H 57MIN")]
    [InlineData(23, 0, "5H 57MIN")]
    public void More_experience_comes_with_the_game_day_at_five(int hour, int minute, string text) =>
        Assert.Equal(text, ResultRules.TimeToDailyReset(new DateTime(2026, 12, 29, hour, minute, 0, DateTimeKind.Utc).AddMinutes(3)));

    /// <summary>
    /// A cap of zero must give 0, as a plain division would give infinity, which no gauge can show.
    /// </summary>
    [Fact]
    public void An_empty_cap_gives_an_empty_gauge() => Assert.Equal((0f, 1f, 0.8f), (ResultRules.Fill(100f, 0f), ResultRules.Fill(1000f, 1000f), ResultRules.Fill(800f, 1000f)));

    /// <summary>
    /// The first list must be present and the second absent. A win in Sprint adds WIN_RACE, but in
    /// DailyFeatured or Seasonal it does not. Names are matched as exact strings, so the differing
    /// spellings in WIN_RACE_NOFAST and FINISH_RACE_NO_FAST must be kept.
    /// </summary>
    public static TheoryData<RaceMode, bool, string[], string[]> Quests => new()
    {
        { RaceMode.Sprint, true, ["WIN_RACE", "WIN_SPRINT", "FINISH_RACE", "FINISH_SPRINT", "WIN_RACE_NOFAST", "FINISH_RACE_NO_FAST"], [] },
        { RaceMode.Sprint, false, ["FINISH_RACE", "FINISH_SPRINT", "FINISH_RACE_NO_FAST"], ["WIN_RACE", "WIN_SPRINT", "WIN_RACE_NOFAST"] },
        { RaceMode.DailyNormal, false, ["FINISH_RACE", "FINISH_DAILY_CLASSIC"], ["WIN_DAILY_CLASSIC", "WIN_RACE"] },
        { RaceMode.DailyFeatured, true, ["FINISH_DAILY_FEATURED", "WIN_DAILY_FEATURED"], ["WIN_RACE"] },
        { RaceMode.Seasonal, true, ["FINISH_RACE"], ["WIN_RACE", "FINISH_DAILY_CLASSIC"] },
    };

    [Theory]
    [MemberData(nameof(Quests))]
    public void Finishing_always_counts_and_winning_only_when_won(RaceMode mode, bool won, string[] present, string[] absent)
    {
        var list = ResultRules.EndOfRaceObjectives(new RaceQuestFacts(mode, true, won, 1, 4, 1, 1, 2, 2, false, 2));
        Assert.All(present, o => Assert.Contains(o, list));
        Assert.All(absent, o => Assert.DoesNotContain(o, list));
    }

    [Fact]
    public void Quest_objectives_with_parameters_count_only_when_the_quest_names_them_and_they_hold()
    {
        // The local function plays the quest's own parameters, and a pair of nulls means the quest
        // sets none. Against these facts the values for WIN_ENDURANCE_PIT, WIN_TOP and
        // FINISH_TIRES hold, while those for FINISH_RACE_PTP and FINISH_TOP do not.
        var facts = new RaceQuestFacts(RaceMode.Endurance, false, true, 1, 4, 2, 2, 1, 3, true, 2);
        (int?, int?) Parameters(string name) => name switch
        {
            "WIN_ENDURANCE_PIT" => (2, null),
            "FINISH_RACE_PTP" => (1, null),
            "WIN_TOP" => (1, 1),
            "FINISH_TOP" => (2, 3),
            "FINISH_TIRES" => (2, null),
            _ => (null, null),
        };

        var list = ResultRules.EndOfRaceObjectives(facts, Parameters);
        Assert.Contains("WIN_ENDURANCE_PIT", list);
        Assert.Contains("WIN_TOP", list);
        Assert.Contains("FINISH_TIRES", list);
        Assert.DoesNotContain("FINISH_RACE_PTP", list);
        Assert.DoesNotContain("FINISH_TOP", list);
        Assert.DoesNotContain("FINISH_RACE_NO_FAST", list);
    }

    [Theory]
    [InlineData(false, 2, 5, 1, 3, 7, 0)]
    [InlineData(true, 2, 5, 0, 1, 0, 0)]
    public void The_reward_request_carries_the_race_or_the_consoles_place(bool debug, int pos1, int pos2, int teamPos, int oppPos, int lpDiff, int raceType)
    {
        // The debug row hands in the team places the wrong way round, 1 and 0, yet expects 0 and
        // 1. They must therefore come from m_playerWinsRace, and a request that merely copied its
        // arguments would fail.
        var options = new SROptions { m_debugRewards = debug, m_playerPosition = 1, m_playerWinsRace = true };
        var request = RaceResultPanel.BuildDrawRequest(pos1, pos2, 60, -5, debug ? 1 : teamPos, debug ? 0 : oppPos, 7, raceType, options);
        var a = request.Attributes;
        Assert.Equal(("BundleService", "Draw"), (request.EventKey, a.GetString("serviceId")));
        // An objective income of -5 goes in and 0 comes out, so a negative income is never sent.
        // The two car positions pass through unchanged in both rows.
        Assert.Equal((pos1, pos2, 60, 0), (a.GetInt("pos1"), a.GetInt("pos2"), a.GetInt("sponsorMultiplier"), a.GetInt("objectiveIncome")));
        // The league point difference of 7 is sent for a real race but becomes 0 when the debug
        // rewards are on.
        Assert.Equal((teamPos, oppPos, debug ? 0 : lpDiff, raceType), (a.GetInt("teamPos"), a.GetInt("oppPos"), a.GetInt("lpDiff"), a.GetInt("raceType")));
    }

    [Fact]
    public void Team_ranks_go_by_the_sum_of_places_then_the_better_car()
    {
        static Pitlane.Game.Race.Hud.Duel.DuelRanking.TeamInfo Team(int a, int b) => new() { firstCarIndex = 0, secondCarIndex = 1, firstCarPosition = a, secondCarPosition = b };
        // The lower sum ranks first: 0 + 5 is 5 against 1 + 3, which is 4, so the second team gets
        // rank 0. In the next case both sums are 4, and the first team wins the tie with its car
        // at position 0.
        Assert.Equal((1, 0), RaceResultPanel.RankTeams(Team(0, 5), Team(1, 3)));
        Assert.Equal((0, 1), RaceResultPanel.RankTeams(Team(0, 4), Team(1, 3)));
    }

    /// <summary>
    /// Each call makes a new object, so two cards with the same id are equal by id but not by
    /// reference. The grouping test depends on that.
    /// </summary>
    private static Item Card(int id, CardRarity rarity) => new(InventoryItem.DRIVER, id, null) { cardRarity = rarity };

    [Fact]
    public void Sorted_reward_cards_group_separate_copies_by_id_from_common_up()
    {
        var reward = new EndOfGameReward { Items = [Card(1, CardRarity.EPIC), Card(2, CardRarity.COMMON), Card(2, CardRarity.COMMON), Card(3, CardRarity.RARE)] };
        var sorted = reward.GetSortedItems();
        Assert.Equal([(2, 2), (3, 1), (1, 1)], sorted.Select(p => (p.Key.Id, p.Value)));
        // The cards were given as 1, 2, 2, 3, so after the call the reward's own list reads in
        // sorted order. Code that needs the original order must copy it first.
        Assert.Equal([2, 2, 3, 1], reward.Items.Select(i => i.Id));
        // A store bundle follows the same rule, here with the two copies of card 2 apart in the
        // input.
        Assert.Equal([(2, 2), (3, 1), (1, 1)], new StoreBundle([Card(1, CardRarity.EPIC), Card(2, CardRarity.COMMON), Card(3, CardRarity.RARE), Card(2, CardRarity.COMMON)], 0)
            .GetSortedItems().Select(p => (p.Key.Id, p.Value)));
    }

    [Fact]
    public void A_reward_of_two_drivers_sums_their_parts_and_keeps_their_cards_in_order()
    {
        var first = new EndPosition(null, 1, 25, 10f, [Card(1, CardRarity.RARE)], 1000, 10);
        var second = new EndPosition(null, 5, 16, 20f, [Card(2, CardRarity.COMMON), Card(3, CardRarity.COMMON)], 500, 5);
        var reward = new EndOfGameReward([first, second]);
        Assert.Equal((1500, 15, 41, 30f), (reward.TotalCash, reward.TotalXP, reward.TotalPoints, reward.TotalTime));
        // The rare card 1 stays ahead of the common 2 and 3: joining two results keeps driver
        // order and does not sort by rarity.
        Assert.Equal([1, 2, 3], reward.Items.Select(i => i.Id));
        Assert.Null(new LeagueRewardMap().GetPositionRewardPool(3));
    }
}

/// <summary>
/// Guards the end-of-race screens against missing translations. The keys are listed by hand, so a
/// text newly shown there is checked once its key is added to the list.
/// </summary>
public sealed class ResultTextsTests
{
    /// <summary>
    /// The second argument of Range is a count: Range(2, 6) yields 2 to 7. Objectives for two cars
    /// start at place 2 because both cannot finish first, which CheckCondition also refuses.
    /// </summary>
    private static readonly string[] ShownKeys =
    [
        "RaceResult.Objective", "RaceChoice.Completed", "RaceChoice.Failed", "Generic.NEXT", "RaceResult.Victory", "RaceResult.Defeat", "RaceResult.Compare",
        "Rewards.Title", "Rewards.Winner", "Rewards.NoSponsor", "Rewards.BuySlot", "Rewards.UnlockMarketing", "Rewards.DailyCapacity", "Timer.ResetIn",
        "Generic.Level", "TimedRace.Objective_BEAT_OPP", "TimedRace.Objective_PLACE_1", "TimedRace.Objective_PLACE_2", "ItemStat.DOLLARS_PER_RACE_POINT",
        "ItemStat.OBJECTIVE_INCOME", .. Enumerable.Range(1, 7).Select(n => "ItemStat.SponsorObj_1_" + n), .. Enumerable.Range(2, 6).Select(n => "ItemStat.SponsorObj_2_" + n),
        .. Enumerable.Range(1, 5).Select(n => "LeagueName." + n),
    ];

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_text_of_the_end_of_race_screens_exists_in_the_language(string language)
    {
        var texts = Pitlane.Engine.Localisation.Localiser.LoadFolder(Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture.Repository("data", "Texts"));
        Assert.True(texts.SetLanguage(language));
        // A missing table, a missing key and a blank text all count as missing. They are gathered
        // into one list, so a failure shows the keys concerned together.
        var missing = ShownKeys.Where(k => texts.Table(language)?.TryGet(k, out var text) != true || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.Empty(missing);
    }
}
