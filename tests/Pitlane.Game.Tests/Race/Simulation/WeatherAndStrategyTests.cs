/*
 * Checks the race weather and the tyre-strategy search on a small oval circuit with fixture
 * tables. The weather tests call Init with a seeded SimRandom and read back the change lap, the
 * sequence and the offered tyres, or raise bus events by hand to bring the change about. Most
 * strategy tests go through RunSearch, which runs Init and then ComputeBestStrategy, and then read
 * Plans, viableStrategies and the lookups on them. BitPatternSequences forms the lap-end sequences
 * by brute force as a yardstick for LapEndSequences. SimLog.Sink is static, so tests that swap it
 * hold LogCapture.Gate and put the old sink back.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>The weather draw and change, and the tyre-strategy search.</summary>
public sealed class WeatherAndStrategyTests
{
    /// <summary>
    /// Called with no arguments, params passes an empty array and not null, which is how the
    /// circuit without weathers is made.
    /// </summary>
    private static CircuitVO Circuit(params int[] configurations)
    {
        var circuit = OvalCircuit.Build(10);
        circuit.WeatherConfiguration = configurations;
        return circuit;
    }

    /// <summary>
    /// The tyre pass keeps the current weather's record between steps; a record set, added or
    /// removed, the table cleared or the weather switched must still reach the very next step.
    /// </summary>
    [Theory]
    [InlineData("set")]
    [InlineData("switch")]
    [InlineData("remove")]
    [InlineData("clear")]
    [InlineData("add")]
    public void The_tyres_grip_follows_the_weather_table_from_the_next_step(string change)
    {
        var race = RaceFixture.Race(laps: 2);
        // These steps let the tyre pass take up the current weather's record; a change made before
        // the first step could not show whether a kept record goes stale.
        for (var s = 0; s < 300; s++)
        {
            race.StepOnce();
        }

        var table = race.RaceModel.Tables.WeatherModel;
        var context = race.Context;
        var before = table.Get(context.CurrentWeather);
        switch (change)
        {
            case "set":
                table.Set(new WeatherVO { Id = before!.Id, Grip = [0.5f, 0.5f, 0.5f, 0.5f], Durability = before.Durability });
                break;
            case "switch":
                table.Add(new WeatherVO { Id = 7, Grip = [0.4f, 0.4f, 0.4f, 0.4f] });
                context.CurrentWeather = 7;
                break;
            // Weather 2 has to be current for one step before its record goes, or the step under
            // test would see a plain switch and not a removal.
            case "remove":
                context.CurrentWeather = 2;
                race.StepOnce();
                before = table.Get(2);
                table.Remove(2);
                break;
            case "clear":
                context.CurrentWeather = 2;
                race.StepOnce();
                before = table.Get(2);
                table.Clear();
                break;
            // The reverse case: the race steps once on weather 8 before the record is added, so
            // the tyre pass must notice that a row has appeared.
            case "add":
                context.CurrentWeather = 8;
                race.StepOnce();
                before = table.Get(8);
                table.Add(new WeatherVO { Id = 8, Grip = [0.3f, 0.3f, 0.3f, 0.3f] });
                break;
        }

        race.StepOnce();

        var now = table.Get(context.CurrentWeather);
        Assert.NotSame(before, now);
        var cars = 0;
        for (var i = 0; i < race.RaceModel.CarCount; i++)
        {
            var tire = race.RaceModel.MemoryAlignedRacingTires[i];
            // Tyre ids start at 1 and Grip is indexed from 0, so tyre 2 reads Grip[1]. With no
            // record left for the weather, At is handed a null array along with the 1f.
            var grip = RacingTire.At(now?.Grip, tire.TireStats.Id - 1, 1f);
            // No tolerance is given, so the simulation has to multiply in this same order: float
            // products can round differently when regrouped.
            Assert.Equal(tire.tireEfficiency * tire.TireStats.TirePerf * grip, tire.tireTrueEfficiency);
            cars++;
        }

        // Guards against a loop that checked no car, or only one, and passed on that.
        Assert.True(cars > 1);
    }

    [Fact]
    public void With_ten_laps_the_change_comes_between_one_and_six_point_nine_laps_in_tenths()
    {
        var (tables, _) = RaceFixture.Data();
        var seen = new HashSet<float>();
        // From 1.0 to 6.9 in steps of 0.1 is 10 to 69 tenths, which makes 60 values, so 3000 seeds
        // give about 50 draws for each if they are spread evenly. A draw that could not reach one
        // end would leave fewer than 60 in the set.
        for (var seed = 0; seed < 3000; seed++)
        {
            var weather = new WeatherCondition();
            weather.Init(Circuit(1), 10, tables, new RaceProfile(), new SimRandom(seed));
            Assert.InRange(weather.lapChangeNb, 1f, 6.9f);
            // A lap such as 2.3 is not exact in float and may miss 23 by a little when multiplied
            // by ten, hence the comparison to three decimals.
            Assert.Equal(MathF.Round(weather.lapChangeNb * 10f), weather.lapChangeNb * 10f, 3);
            seen.Add(MathF.Round(weather.lapChangeNb * 10f));
        }

        Assert.Equal(60, seen.Count);
    }

    /// <summary>
    /// Each device is played by its own WeatherCondition and its own SimRandom on one seed. A draw
    /// from any other source of chance could make the two texts differ.
    /// </summary>
    [Fact]
    public void The_same_shared_seed_draws_the_same_weather_on_both_devices()
    {
        var (tables, _) = RaceFixture.Data();
        var a = new WeatherCondition();
        var b = new WeatherCondition();
        a.Init(Circuit(0, 1, 2), 8, tables, new RaceProfile(), new SimRandom(1234));
        b.Init(Circuit(0, 1, 2), 8, tables, new RaceProfile(), new SimRandom(1234));
        Assert.Equal(a.ToString(), b.ToString());
    }

    /// <summary>
    /// The first row has crew level 0, the other two have a crew but tutorial state 40, so the two
    /// conditions are met by different rows. The circuit offers only configuration 2, and the
    /// sequence must still be [0, 0].
    /// </summary>
    [Theory]
    [InlineData(68, 0, false)]
    [InlineData(40, 1, false)]
    [InlineData(40, 1, true)]
    public void Without_a_racing_crew_or_before_the_tutorial_ends_the_race_is_dry_on_soft_and_medium(int tutoState, int crew, bool forced)
    {
        var (tables, _) = RaceFixture.Data();
        var weather = new WeatherCondition();
        if (forced)
        {
            // Filled in before Init, so the test shows that Init replaces a sequence that is
            // already there.
            weather.weatherId = [(int)Weather.HeavyRain, (int)Weather.HeavyRain];
        }

        weather.Init(Circuit(2), 8, tables, new RaceProfile { TutoStateValue = tutoState, RacingCrewLevel = crew }, new SimRandom(5));

        Assert.Equal([0, 0], weather.GetWeatherSequence());
        Assert.Equal([TireType.Soft, TireType.Medium], weather.GetAvailableTires());
    }

    [Fact]
    public void A_circuit_without_weathers_logs_the_error_and_races_dry()
    {
        var (tables, _) = RaceFixture.Data();
        var weather = new WeatherCondition();
        var errors = new List<string>();
        // The gate is held from the swap until the old sink is back. The finally block restores it
        // even when Init throws, or later tests would log into this list.
        lock (LogCapture.Gate)
        {
            var previous = SimLog.Sink;
            SimLog.Sink = (level, message) => LogCapture.Keep(errors, level + ": " + message);
            try
            {
                weather.Init(Circuit(), 8, tables, new RaceProfile(), new SimRandom(5));
            }
            finally
            {
                SimLog.Sink = previous;
            }
        }

        Assert.Contains(errors, e => e.Contains("Error at loading circuit weather config", StringComparison.Ordinal));
        Assert.Equal([0, 0], weather.GetWeatherSequence());
    }

    /// <summary>
    /// Both configurations get one refresh at the change point, but with configuration 0 no
    /// OnWeatherChanged may be raised.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Only_the_players_cars_past_the_point_change_the_weather_once(int configuration, int changes)
    {
        var race = RaceFixture.Race(laps: 10, agents: false);
        var (tables, _) = RaceFixture.Data();
        var weather = new WeatherCondition();
        weather.Init(Circuit(configuration), 10, tables, new RaceProfile(), new SimRandom(3));
        var bus = race.Context.Events;
        weather.RegisterEvents(race.Context);
        var changed = 0;
        var refreshed = 0;
        bus.AddListener<OnWeatherChanged>(_ => changed++);
        bus.AddListener<OnWeatherRefresh>(_ => refreshed++);
        var player = RaceFixture.MakeLocalPlayer(race, 0);
        var other = Enumerable.Range(0, 14).First(c => !player.Positions.Contains(c));
        var progression = race.RaceModel.progression;

        // Car 0 is past the change lap here, but OnRaceStarted has not been raised yet, so its
        // sector report must be ignored.
        progression[0] = weather.lapChangeNb + 1f;
        bus.TriggerEvent(new OnReachedCarGapSector(0, 0, 0f, 0f, 0f, 1));
        Assert.Equal(0, refreshed);

        bus.TriggerEvent(new OnRaceStarted());
        // Car 0 still stands past the point, yet the report names a car that is not the player's,
        // so nothing may refresh.
        progression[other] = weather.lapChangeNb + 1f;
        bus.TriggerEvent(new OnReachedCarGapSector(other, 0, 0f, 0f, 0f, 1));
        Assert.Equal(0, refreshed);

        // Both reports come from the player's car past the point: the first brings the change, and
        // the second must add nothing, or refreshed would be 2.
        bus.TriggerEvent(new OnReachedCarGapSector(0, 0, 0f, 0f, 0f, 2));
        bus.TriggerEvent(new OnReachedCarGapSector(0, 0, 0f, 0f, 0f, 3));
        Assert.Equal(1, refreshed);
        Assert.Equal(changes, changed);
        Assert.Equal(weather.GetWeatherSequence()[1], race.Context.CurrentWeather);
    }

    /// <summary>The lap-end sequences as the bit-pattern search forms them, for comparison.</summary>
    private static List<List<int>> BitPatternSequences(int m, int t0, int t1)
    {
        // Holds m entries each of -1 (no stop), t0 and t1. The patterns are bits of an int, so 3 *
        // m must not go above 30; the largest m used is 5, with patterns below 32768.
        var input = Enumerable.Repeat(-1, m).Concat(Enumerable.Repeat(t0, m)).Concat(Enumerable.Repeat(t1, m)).ToList();
        var combos = new List<List<int>>();
        for (var pattern = 1; pattern < 1 << input.Count; pattern++)
        {
            var bits = Permutations.CountBits(pattern);
            if (bits < 1 || bits > m + 1)
            {
                continue;
            }

            // Bit i picks input[i], so different copies of one value give the same list again,
            // hence the duplicate test. With m = 1 and tyres 1 and 2 the input is [-1, 1, 2]:
            // patterns 1, 2 and 4 give [-1], [1] and [2], while 3, 5 and 6 pass the bit count but
            // are too long to be kept.
            var combo = input.Where((_, i) => (pattern & (1 << i)) != 0).ToList();
            if (combo.Count <= m && !combos.Any(c => c.SequenceEqual(combo)))
            {
                combos.Add(combo);
            }
        }

        var result = new List<List<int>>();
        foreach (var combo in combos)
        {
            // Short combinations are filled with -1 up to m, so for m = 2 both [1] and [-1, 1]
            // lead to the same arrangements and only the first of each is kept. That first-seen
            // order matters, as the test compares the lists in order.
            var padded = combo.Concat(Enumerable.Repeat(-1, m - combo.Count)).ToArray();
            Permutations.ForAllPermutation(padded, p =>
            {
                if (!result.Any(r => r.SequenceEqual(p)))
                {
                    result.Add([.. p]);
                }

                return false;
            });
        }

        return result;
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 2, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(5, 1, 2)]
    [InlineData(5, 2, 2)]
    public void Lap_end_sequences_are_those_of_the_bit_pattern_search_in_the_same_order(int m, int t0, int t1)
    {
        var expected = BitPatternSequences(m, t0, t1);
        var actual = ComputeTireStrategy.LapEndSequences(m, t0, t1);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// With the same tyre twice each of the seven lap-end decisions has two outcomes, stop or stay
    /// out, which gives 2^7 = 128 sequences.
    /// </summary>
    [Fact]
    public void The_sequences_of_a_race_length_are_made_once_and_shared_by_every_search()
    {
        Assert.Same(ComputeTireStrategy.CachedSequences(7, sameTyres: false), ComputeTireStrategy.CachedSequences(7, sameTyres: false));
        Assert.NotSame(ComputeTireStrategy.CachedSequences(7, sameTyres: false), ComputeTireStrategy.CachedSequences(7, sameTyres: true));
        Assert.Equal(128, ComputeTireStrategy.CachedSequences(7, sameTyres: true).Count);
    }

    /// <summary>
    /// Each decision is no stop, tyre 1 or tyre 2, so seven give 3^7 = 2187. The lists are joined
    /// to text because Distinct would compare them by reference.
    /// </summary>
    [Fact]
    public void Eight_laps_give_every_sequence_of_seven_decisions_once()
    {
        var sequences = ComputeTireStrategy.LapEndSequences(7, 1, 2);
        Assert.Equal(2187, sequences.Count);
        Assert.Equal(2187, sequences.Select(s => string.Join(",", s)).Distinct().Count());
    }

    /// <summary>
    /// Entry 0 is the starting set and counts as a fitting. In [1, -1, 2, 2] the sets at 2 and 3
    /// are one lap apart, under the minimum of 2. [1, -1, -1, 2] passes with a minimum of 3, as 0
    /// and 3 are three apart; the short run to the finish does not count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, -1, 2, 2 }, 2, true)]
    [InlineData(new[] { 1, -1, 2, -1 }, 2, false)]
    [InlineData(new[] { 1, 2, -1, -1 }, 2, true)]
    [InlineData(new[] { 1, -1, -1, 2 }, 3, false)]
    [InlineData(new[] { 1, -1, 2, -1 }, 3, true)]
    public void A_fitting_too_soon_after_another_removes_the_plan(int[] plan, int minLapTyre, bool removed) =>
        Assert.Equal(removed, ComputeTireStrategy.FitsTooSoon([.. plan], minLapTyre));

    [Theory]
    [InlineData(3, "as read")]
    [InlineData(8, "as read")]
    [InlineData(5, "tyres for a few laps")]
    [InlineData(8, "tyres for a few laps")]
    [InlineData(8, "tyres for a few laps, small tanks, each team its own")]
    [InlineData(7, "soft worn out within two laps")]
    public void Plans_sharing_their_first_laps_keep_the_times_and_ranking_of_plans_driven_alone(int laps, string data)
    {
        // The tables as read last a whole race on one set of tyres (two plans); tyres that last a
        // few laps give hundreds of plans with stops, small tanks make some of them run dry and a
        // tyre worn to no grip stops others.
        var race = RaceFixture.Race(laps: laps, agents: false);
        var lap = race.Simulator.RacingTrackService.Length[1];
        var tyres = race.RaceModel.Tables.TireModel;
        if (data != "as read")
        {
            var soft = tyres.Get(1);
            soft.Slope = data.StartsWith("soft worn", StringComparison.Ordinal) ? [0.5f * lap, 1.2f * lap, 2f * lap] : [1f * lap, 3f * lap, 4f * lap];
            tyres.Set(soft);
            var medium = tyres.Get(2);
            medium.Slope = [1.5f * lap, 4f * lap, 6f * lap];
            tyres.Set(medium);
        }

        if (data.Contains("small tanks", StringComparison.Ordinal))
        {
            var stats = race.RaceModel.MemoryAlignedCarStats;
            for (var car = 0; car < race.RaceModel.CarCount; car++)
            {
                // The factor grows by 0.1 with each car, from 2.5 for car 0 to 3.0 for car 5, so a
                // result wrongly shared between cars could show.
                stats[car].GasCapacity = stats[car].GasEconomy * lap * (2.5f + (0.1f * car));
            }
        }

        var shared = RunSearch(race, laps, share: true);
        var alone = RunSearch(race, laps, share: false);
        Assert.Equal(alone.Plans, shared.Plans);
        Assert.Equal(alone.viableStrategies.Keys, shared.viableStrategies.Keys);
        foreach (var (id, expected) in alone.viableStrategies)
        {
            var actual = shared.viableStrategies[id];
            Assert.Equal(expected.Select(c => c.strat), actual.Select(c => c.strat));
            // Bits are compared and not rounded values: sharing the first laps must lead to the
            // same float results, not to close ones.
            Assert.Equal(expected.Select(c => BitConverter.SingleToInt32Bits(c.time)), actual.Select(c => BitConverter.SingleToInt32Bits(c.time)));
        }
    }

    /// <summary>
    /// Init comes before the search because it hands over the lap count and the race model. Tyres
    /// and weather 0 are fixed here, so callers vary only the race, the laps and the sharing.
    /// </summary>
    private static ComputeTireStrategy RunSearch(HeadlessRace race, int laps, bool share)
    {
        var search = new ComputeTireStrategy { SharePlanPrefixes = share };
        search.Init(laps, race.RaceModel);
        search.ComputeBestStrategy(race.Simulator.RacingTrackService, [TireType.Soft, TireType.Medium], race.RaceModel.Tables.WeatherModel.Get(0));
        return search;
    }

    private static ComputeTireStrategy Search(int laps, out HeadlessRace race)
    {
        race = RaceFixture.Race(laps: Math.Max(laps, 1), agents: false);
        return RunSearch(race, laps, share: true);
    }

    /// <summary>
    /// Pairs a way to spoil the data with the end of the expected message. Two levels give the same
    /// message as a third level of 0, so a missing level counts as no grip.
    /// </summary>
    public static TheoryData<string, string> TyresWithoutGrip => new()
    {
        { "soft TirePerf 0", "tyre 1 has a TirePerf of 0 or less" },
        { "medium worn level 0", "tyre 2 has a Levels of 0 or less" },
        { "medium two levels", "tyre 2 has a Levels of 0 or less" },
        { "medium weather grip 0", "weather 0 gives tyre 2 a Grip of 0 or less" },
        { "medium not in the table", "tyre 2 is not in the tyre table" },
    };

    [Theory]
    [MemberData(nameof(TyresWithoutGrip))]
    public void The_search_refuses_an_offered_tyre_without_grip_at_set_up_with_an_error_and_plans_nothing(string spoil, string error)
    {
        var race = RaceFixture.Race(laps: 3, agents: false);
        var tyres = race.RaceModel.Tables.TireModel;
        var soft = tyres.Get(1);
        var medium = tyres.Get(2);
        var weather = race.RaceModel.Tables.WeatherModel.Get(0)!;
        switch (spoil)
        {
            case "soft TirePerf 0": soft.TirePerf = 0f; tyres.Set(soft); break;
            case "medium worn level 0": medium.Levels = [0.9f, 0.6f, 0f]; tyres.Set(medium); break;
            case "medium two levels": medium.Levels = [0.9f, 0.6f]; tyres.Set(medium); break;
            // Only the weather handed to the search is replaced. Tyre 2 reads Grip[1], so the soft
            // tyre keeps its grip and the message must name the medium.
            case "medium weather grip 0": weather = new WeatherVO { Id = 0, Grip = [1f, 0f, 1f, 1f], Durability = weather.Durability }; break;
            default: tyres.Remove(2); break;
        }

        var search = new ComputeTireStrategy();
        search.Init(3, race.RaceModel);
        var errors = new List<string>();
        lock (LogCapture.Gate)
        {
            var previous = SimLog.Sink;
            SimLog.Sink = (level, message) => LogCapture.Keep(errors, level + ": " + message);
            try
            {
                search.ComputeBestStrategy(race.Simulator.RacingTrackService, [TireType.Soft, TireType.Medium], weather);
            }
            finally
            {
                SimLog.Sink = previous;
            }
        }

        lock (errors)
        {
            Assert.Contains("Error: Tyre-strategy search refused: " + error, errors);
        }

        Assert.Empty(search.Plans);
        Assert.Empty(search.viableStrategies);
        Assert.Null(search.GetViableStrat(0, race.RaceModel.Participants.GetAt(0).Key));
    }

    /// <summary>
    /// One lap leaves no lap end to decide at, so Plans is empty as after a refused search, but
    /// here the lookup must answer with a run on tyre 1 and not with null.
    /// </summary>
    [Fact]
    public void One_lap_forms_no_plan_and_every_team_gets_a_single_compound_run()
    {
        var search = Search(1, out var race);
        Assert.Empty(search.Plans);
        foreach (var id in race.RaceModel.Participants.Keys)
        {
            Assert.Equal([1], search.GetViableStrat(0, id));
        }
    }

    /// <summary>
    /// The only decision falls at the end of the first lap, where no stop is planned, so just the
    /// starting tyre is left to choose.
    /// </summary>
    [Fact]
    public void Two_laps_plan_no_stop_on_either_tyre()
    {
        var search = Search(2, out _);
        Assert.Equal([[1, -1], [2, -1]], search.Plans);
    }

    [Fact]
    public void Five_laps_rank_plans_that_start_without_a_first_lap_stop_by_race_time()
    {
        var search = Search(5, out var race);
        Assert.NotEmpty(search.Plans);
        Assert.All(search.Plans, p =>
        {
            Assert.Equal(5, p.Count);
            Assert.Equal(-1, p[1]);
            Assert.False(ComputeTireStrategy.FitsTooSoon(p, search.minLapTyre));
        });
        foreach (var list in search.viableStrategies.Values)
        {
            Assert.InRange(list.Count, 1, 10);
            Assert.True(list.Zip(list.Skip(1)).All(x => x.First.time <= x.Second.time));
        }

        var id = race.RaceModel.Participants.GetAt(0).Key;
        var best = search.GetViableStrat(0, id)!;
        Assert.Equal(1f, search.CompareViableStrat(best, id));
        // Tyre 4 was not offered, so this plan is in no list; an unknown plan scores 0.5 and not
        // 0.
        Assert.Equal(0.5f, search.CompareViableStrat([4, -1, -1, -1, -1], id));
    }

    /// <summary>
    /// Ten plans stay, eleven lose two. The times 100, 99 and 98 repeat, so with eleven plans the
    /// order is 2, 5, 8, 1, 4, 7, 10, 0, 3, and plans 6 and 9 fall off. Equal times must keep their
    /// input order, which an unstable sort does not promise.
    /// </summary>
    [Theory]
    [InlineData(11, 9)]
    [InlineData(10, 10)]
    [InlineData(3, 3)]
    public void More_than_ten_plans_are_cut_to_nine(int count, int kept)
    {
        var containers = Enumerable.Range(0, count).Select(i => new TireStrategyContainer(100f - (i % 3), [i])).ToList();
        var ranked = ComputeTireStrategy.Rank(containers);
        Assert.Equal(kept, ranked.Count);
        Assert.True(ranked.Zip(ranked.Skip(1)).All(x => x.First.time < x.Second.time || (x.First.time == x.Second.time && x.First.strat[0] < x.Second.strat[0])));
    }

    [Fact]
    public void The_rank_ratio_falls_by_one_ninth_a_place_in_a_nine_plan_list()
    {
        var search = new ComputeTireStrategy();
        // Plan i stands at place i of nine and scores 1 - i / 9, so place 3 gives 6/9.
        // GetViableStrat wraps an index beyond the list: 13 gives 13 - 9 = 4.
        search.viableStrategies["p"] = [.. Enumerable.Range(0, 9).Select(i => new TireStrategyContainer(i, [i]))];
        Assert.Equal(1f, search.CompareViableStrat([0], "p"));
        Assert.Equal(6f / 9f, search.CompareViableStrat([3], "p"), 5);
        Assert.Equal(0.5f, search.CompareViableStrat([42], "p"));
        Assert.Equal([4], search.GetViableStrat(13, "p"));
        Assert.Null(search.GetViableStrat(0, "nobody"));
    }
}
