/*
 * Covers how a race model prepares a race: ratios by lap count, cars laid out by grid slot, team
 * agents, generated computer teams, qualifying times, reset and configuration loading. Most tests
 * build a model on an oval track, add participants with a helper, optionally generate computer
 * teams, and then call the array initialisation, which turns the participants into arrays indexed
 * by slot. Participants must therefore be complete before that call. Random draws get a fixed
 * seed, so each run sees the same teams and times.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model.Race;

public class RaceModelTests
{
    /// <summary>
    /// The profile id is the same as the player's participant id in these tests, which is how the
    /// model tells the player's team from the others. The track is initialised before it is handed
    /// over, because laying out the cars reads its length for the fuel figures.
    /// </summary>
    private static RaceModel Model(RaceProfile? profile = null)
    {
        var (tables, model) = RaceFixture.Data();
        model.Tables = tables;
        model.Profile = profile ?? new RaceProfile { Id = "me" };
        var track = new RacingTrackService(OvalCircuit.Build(), null, model);
        track.Init();
        model.RacingTrackService = track;
        return model;
    }

    /// <summary>
    /// Every car adds one entry to each of the parallel lists, so index k means the same car in all
    /// of them. The qualifying time is 31 plus the slot, which makes a value traceable to its slot:
    /// slot 1 gives 32.
    /// </summary>
    private static RacePlayer Player(string id, params (int CarId, int Slot)[] cars)
    {
        var player = new RacePlayer { Id = id, Name = id, Type = PlayerType.Real };
        foreach (var (carId, slot) in cars)
        {
            player.Cars.Add(new RacePlayerCar(carId, 1));
            player.Positions.Add(slot);
            player.Drivers.Add(new RacePlayerDriver(101, 1, 0));
            player.Tires.Add(new RacePlayerTire(2));
            player.QualificationTimes.Add(31f + slot);
        }

        return player;
    }

    /// <summary>
    /// Eight and four laps have ratios of their own. The rows for 3 and 5 share one set, showing
    /// that other lengths fall back to it instead of to the nearest listed length.
    /// </summary>
    [Theory]
    [InlineData(8, 1.03f, 1.03f, 1.02f)]
    [InlineData(4, 1.02f, 1.02f, 1.01f)]
    [InlineData(3, 1.01f, 2.85f, 1.8f)]
    [InlineData(5, 1.01f, 2.85f, 1.8f)]
    public void The_race_length_picks_the_wear_fuel_and_condition_ratios(int laps, float tire, float gas, float reliability)
    {
        var model = new RaceModel { LapNb = laps };

        model.InitMemoryAlignedArrays(true);

        Assert.Equal((tire, gas, reliability), (model.CurrentTireRatio, model.CurrentGasRatio, model.CurrentReliabilityRatio));
    }

    [Fact]
    public void The_tutorial_always_runs_two_laps_on_the_first_ratios()
    {
        // Eight laps are set on purpose: the tutorial must overwrite them with 2 before choosing
        // ratios, otherwise the fuel ratio would be 1.03 and not 2.85.
        var model = new RaceModel { LapNb = 8, Profile = new RaceProfile { IsTutorialGame = true, TutoStep = 0 } };

        model.InitMemoryAlignedArrays(true);

        Assert.Equal(2, model.LapNb);
        Assert.Equal(2.85f, model.CurrentGasRatio);
    }

    [Fact]
    public void Cars_are_placed_at_their_grid_slots_in_participant_order_and_an_empty_car_ends_the_list()
    {
        var model = Model();
        // The second car has id 0, which counts as no car and ends this player's list. Its slot 0
        // stays empty and the total is 3, not 4.
        model.Participants.Add("me", Player("me", (1, 3), (0, 0)));
        model.Participants.Add("rival", Player("rival", (2, 1), (3, 2)));

        model.InitMemoryAlignedArrays(true);

        Assert.Equal(3, model.CarCount);
        Assert.Equal(0, model.Participants["me"].index);
        Assert.Equal(1, model.Participants["rival"].index);
        Assert.Equal("me", model.AlignedParticipantIds[3]);
        // The arrays follow grid slots and not the order of adding: slot 3 holds the player's car
        // 1 and slot 2 the rival's car 3.
        Assert.Equal(1, model.MemoryAlignedCarStats[3].Id);
        Assert.Equal(3, model.MemoryAlignedCarStats[2].Id);
        Assert.Equal(TireType.Medium, model.MemoryAlignedRacingTires[1].Type);
        Assert.Equal(DriverState.NEUTRAL, model.MemoryAlignedDriveModes[1]);
        Assert.Equal(1, model.MemoryAlignedRacingLines[1]);
        Assert.Equal(32f, model.MemoryAlignedQualificationTimes[1]);
        // The history of used tyres starts with the set fitted at the start, so it already has one
        // entry before any stop.
        Assert.Single(model.RacingTiresUsed[1]!);
        Assert.Equal(model.RacingTrackService!.ArcLength * 1000f, model.MemoryAlignedRacingGas[1].lapLength, 0.01f);
        Assert.Null(model.AlignedParticipantIds[0]);
    }

    [Fact]
    public void Team_agents_are_made_for_rivals_and_computer_teams_the_players_own_switched_off()
    {
        var model = Model();
        model.Participants.Add("me", Player("me", (1, 0), (1, 1)));
        model.Participants.Add("rival", Player("rival", (2, 2), (2, 3)));
        model.GenerateAIs(10, null, new SimRandom(1));

        model.InitMemoryAlignedArrays(true);

        // One agent is made per team and not per car: the player, the rival and five teams from
        // the ten generated cars make 7.
        Assert.Equal(7, model.AIEntities.Count);
        Assert.False(model.AIEntities[0].Active);
        Assert.True(model.AIEntities[1].Active);
        Assert.Equal(0, model.PlayerAIEntityIndex);
    }

    // The player's team was looked up by half the cars placed before it: behind a one-car rival it
    // named the rival's team, so the race start switched the rival's management off and left the
    // player's own on, whose planned stops then fitted its tyres over the ones the player ordered.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void The_players_own_team_agent_is_found_behind_rivals_of_any_car_count(int rivalCars, int expected)
    {
        var model = Model();
        // The rival's cars start at slot 2, leaving 0 and 1 to the player. One car is the telling
        // case: half of 1 rounds down to 0, whereas 2 and 3 both give 1, the right team index.
        model.Participants.Add("rival", Player("rival", [.. Enumerable.Range(0, rivalCars).Select(k => (2, k + 2))]));
        model.Participants.Add("me", Player("me", (1, 0), (1, 1)));

        model.InitMemoryAlignedArrays(true);

        Assert.Equal(expected, model.PlayerAIEntityIndex);
        Assert.Equal("me", model.AIEntities[model.PlayerAIEntityIndex].Id);
        Assert.False(model.AIEntities[model.PlayerAIEntityIndex].Active);
    }

    // A grid without an agent of the player's own (a nearby match: both players are real and manage
    // their own cars) kept the index of the last grid, 0 on a new model: the race start then switched
    // off the first computer team's management, whose cars never came in for tyres or fuel.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grid_without_the_players_own_agent_names_none_even_after_a_grid_with_one(bool racedBefore)
    {
        var profile = new RaceProfile { Id = "me" };
        var model = Model(profile);
        // The first grid puts the player second, so the stored index becomes 1. Only the
        // participants are then cleared, without a reset, so the next initialisation has to drop
        // the old index and agents itself.
        if (racedBefore)
        {
            model.Participants.Add("rival", Player("rival", (2, 0)));
            model.Participants.Add("me", Player("me", (1, 1), (1, 2)));
            model.InitMemoryAlignedArrays(true);
            Assert.Equal(1, model.PlayerAIEntityIndex);
            model.Participants.Clear();
        }

        // The model holds this same profile object, so the change reaches it without being
        // assigned again.
        profile.IsNearbyGame = true;
        model.Participants.Add("me", Player("me", (1, 0), (1, 1)));
        model.Participants.Add("rival", Player("rival", (2, 2), (2, 3)));
        model.GenerateAIs(10, null, new SimRandom(1));

        model.InitMemoryAlignedArrays(true);

        Assert.Equal(5, model.AIEntities.Count);
        Assert.DoesNotContain(model.AIEntities, e => e.Id is "me" or "rival");
        Assert.Equal(-1, model.PlayerAIEntityIndex);
    }

    [Fact]
    public void Computer_teams_take_the_free_slots_in_order_two_by_two_from_record_one()
    {
        var model = Model();
        model.Participants.Add("me", Player("me", (1, 0), (1, 1)));

        model.GenerateAIs(12, null, new SimRandom(3));

        var teams = model.Participants.Values.Skip(1).ToList();
        Assert.Equal(6, teams.Count);
        // The player holds slots 0 and 1, so twelve cars fill 2 to 13 in pairs, one pair per team.
        Assert.Equal(Enumerable.Range(2, 12), teams.SelectMany(t => t.Positions));
        Assert.Equal(model.Tables.AIModel.Get(1).Name, teams[0].Name);
        Assert.All(teams, t => Assert.Matches("^[0-9a-f]{32}$", t.Id));
        Assert.All(teams, t => Assert.Equal(PlayerType.AI, t.Type));
    }

    [Fact]
    public void An_odd_count_adds_a_one_car_team_from_the_next_record()
    {
        var model = Model();
        model.Participants.Add("me", Player("me", (1, 0)));

        model.GenerateAIs(13, null, new SimRandom(3));

        var last = model.Participants.Values.Last();
        Assert.Single(last.Cars);
        // Thirteen cars make six pairs from records 1 to 6, and the car left over forms a team
        // from record 7.
        Assert.Equal(model.Tables.AIModel.Get(7).Name, last.Name);
        Assert.Equal(14, model.Participants.Values.Sum(p => p.Positions.Count));
    }

    [Fact]
    public void Missing_qualifying_times_are_drawn_between_their_neighbours()
    {
        var model = Model();
        model.Participants.Add("me", Player("me", (1, 0), (1, 3)));
        var times = new float[14];
        // This call must come before the teams are generated: it enters the known times, 31 at
        // slot 0 and 34 at slot 3, and marks the other slots with -1 for the generator to fill in
        // the same array.
        model.FillQualifTime(times);

        model.GenerateAIs(12, times, new SimRandom(9));

        Assert.Equal(31f, times[0]);
        Assert.Equal(34f, times[3]);
        // Slot 1 lies between the two known times. The range lets it fall up to 0.25 below slot 0
        // but never above slot 3.
        Assert.InRange(times[1], 30.75f, 34f);
        Assert.All(times, t => Assert.NotEqual(-1f, t));
    }

    [Fact]
    public void A_reset_clears_the_race_and_keeps_participants_unless_asked()
    {
        var model = Model();
        model.Participants.Add("me", Player("me", (1, 0)));
        model.InitMemoryAlignedArrays(true);
        model.CurrentFrame = 40;
        // The event is set for frame 41, one after the current frame, so it is still waiting when
        // the reset has to discard it.
        model.AddPendingEvent(new RaceEvent(41, RaceEvent.BoostEvent, 0, -1));

        model.Reset(false);
        Assert.Single(model.Participants);
        Assert.Equal(0, model.CarCount);
        Assert.Equal(0, model.CurrentFrame);
        Assert.Equal(0, model.PendingEvents.FrameCount);

        model.Reset(true);
        Assert.Empty(model.Participants);
    }

    [Fact]
    public void Frame_times_are_recorded_even_before_a_recording_starts()
    {
        var model = new RaceModel();
        // The longest time comes second and the shortest last, so a minimum or maximum that merely
        // kept the first or latest value would fail.
        model.RecordCurrentFrame(0.02f);
        model.RecordCurrentFrame(0.05f);
        model.RecordCurrentFrame(0.01f);

        Assert.Equal(3, model.FrameCounter);
        Assert.Equal((0.01f, 0.05f), (model.MinFrameDuration, model.MaxFrameDuration));
        Assert.Equal(0.08f, model.TimeSinceRecordingStarted, 0.0001f);
    }

    [Fact]
    public void The_race_configuration_is_read_key_by_key_over_the_defaults()
    {
        // Whole numbers are accepted for a float array, the unknown key is skipped, and the text
        // given for FrameSkip leaves its default of 0. SpeedPotentialMin is absent and keeps 90.
        var model = RaceModel.FromConfiguration(System.Text.Json.Nodes.JsonNode.Parse("""{"CarBufferSize": 3, "TireRatio": [2, 3, 4], "Unknown": 1, "FrameSkip": "fast"}""")!.AsObject());

        Assert.Equal(3, model.CarBufferSize);
        Assert.Equal([2f, 3f, 4f], model.TireRatio);
        Assert.Equal(90f, model.SpeedPotentialMin);
        Assert.Equal(0, model.FrameSkip);
    }

    /// <summary>
    /// Each row holds a field name, a JSON value and the expected field value in the field's own
    /// type, hence 2f for a float. Nodes parsed from text and nodes made from C# numbers convert
    /// differently when another number type is asked for, so both forms are listed. The property
    /// builds new nodes on each read, which matters because a JsonNode can have only one parent.
    /// </summary>
    public static TheoryData<string, System.Text.Json.Nodes.JsonNode?, object> ConfigurationValues => new()
    {
        // Read from the data file's text, and the same values made in code.
        { "CarBufferSize", System.Text.Json.Nodes.JsonNode.Parse("7"), 7 },
        { "CarBufferSize", 7, 7 },
        { "TimerMultiplier", System.Text.Json.Nodes.JsonNode.Parse("2"), 2f },
        { "TimerMultiplier", 2, 2f },
        { "TimerMultiplier", System.Text.Json.Nodes.JsonNode.Parse("0.3"), 0.3f },
        { "TireRatio", System.Text.Json.Nodes.JsonNode.Parse("[1, 2.5]"), new[] { 1f, 2.5f } },
        { "TireRatio", new System.Text.Json.Nodes.JsonArray(1, 2.5f), new[] { 1f, 2.5f } },
        { "PositionToRacePoints", System.Text.Json.Nodes.JsonNode.Parse("[9, 8]"), new[] { 9, 8 } },
        // A value of the wrong kind leaves the constructed one.
        { "CarBufferSize", System.Text.Json.Nodes.JsonNode.Parse("7.5"), new RaceModel().CarBufferSize },
        { "CarBufferSize", System.Text.Json.Nodes.JsonNode.Parse("\"7\""), new RaceModel().CarBufferSize },
        { "TireRatio", System.Text.Json.Nodes.JsonNode.Parse("[1, null]"), new RaceModel().TireRatio },
        { "TireRatio", System.Text.Json.Nodes.JsonNode.Parse("[1, \"2\"]"), new RaceModel().TireRatio },
        { "PositionToRacePoints", System.Text.Json.Nodes.JsonNode.Parse("[9, 8.5]"), new RaceModel().PositionToRacePoints },
        { "TimerMultiplier", System.Text.Json.Nodes.JsonNode.Parse("{}"), new RaceModel().TimerMultiplier },
    };

    [Theory]
    [MemberData(nameof(ConfigurationValues))]
    public void A_configuration_value_is_read_alike_from_text_or_from_code_and_a_wrong_kind_is_ignored(string key, System.Text.Json.Nodes.JsonNode? value, object expected)
    {
        var model = RaceModel.FromConfiguration(new System.Text.Json.Nodes.JsonObject { [key] = value });

        // The key doubles as the name of a public field, so renaming a field breaks both the
        // lookup here and the configuration key. Arrays are compared by content, so a default from
        // another model instance still matches.
        Assert.Equal(expected, typeof(RaceModel).GetField(key)!.GetValue(model));
    }
}
