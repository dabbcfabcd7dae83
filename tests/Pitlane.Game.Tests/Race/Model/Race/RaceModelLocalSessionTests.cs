/*
 * Checks how a local session turns a player record into race participants, and how crew cards
 * change the player's cars. Both classes load the fixture's tables, attach a player, a profile and
 * an initialised oval track to the model, and then call FillPlayerStruct or StartNewLocalSession.
 * The model needs all of these before either call. Results are read from the participants and from
 * the arrays that hold one entry per car.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model.Race;

public class RaceModelLocalSessionTests
{
    /// <summary>
    /// Owns two cars and two drivers in any case; twoCars only decides whether the second of each
    /// is also selected.
    /// </summary>
    private static PlayerModel Player(bool twoCars = true)
    {
        var player = new PlayerModel { Id = "me", Name = "Me", Level = 4, GameMode = GameMode.DEBUG };
        player.Cars.Add(new PlayerCar { CarId = 1, Level = 2 });
        player.Cars.Add(new PlayerCar { CarId = 2, Level = 3 });
        player.Drivers.Add(new PlayerDriver { DriverId = 101, Level = 1, Slot = 0 });
        player.Drivers.Add(new PlayerDriver { DriverId = 102, Level = 1, Slot = 1 });
        player.SelectCar(1, 2);
        player.SelectDriver(101, 1);
        if (twoCars)
        {
            player.SelectCar(2, 3);
            player.SelectDriver(102, 1);
        }

        return player;
    }

    private static RaceModel Model(PlayerModel player)
    {
        var (tables, model) = RaceFixture.Data();
        model.Tables = tables;
        model.PlayerModel = player;
        model.Profile = new PlayerRaceProfile(player, () => true);
        var track = new RacingTrackService(OvalCircuit.Build(), null, model);
        // The track is initialised before the model receives it, since the session start relies on
        // it.
        track.Init();
        model.RacingTrackService = track;
        return model;
    }

    [Fact]
    public void The_players_participant_carries_the_selected_cars_it_owns_on_the_given_slots()
    {
        var player = Player();
        // Selects a car the player does not own. It is left out together with its slot, so only
        // car 1 on slot 5 remains, while both drivers and both qualifying times stay.
        player.SelectedCars[1] = 9;
        var model = Model(player);

        var participant = model.FillPlayerStruct(player, [5, 6]);

        Assert.Equal([new RacePlayerCar(1, 2)], participant.Cars);
        Assert.Equal([5], participant.Positions);
        Assert.Equal(2, participant.Drivers.Count);
        Assert.Equal(PlayerType.Real, participant.Type);
        Assert.Equal([0f, 0f], participant.QualificationTimes);
    }

    [Fact]
    public void The_players_cars_wear_the_livery_and_paints_of_the_player_record()
    {
        var player = Player();
        var model = Model(player);
        // Falls back to 0 for a car without liveries, the same value that stands for no livery.
        var firstLivery = model.Tables.CarModel.Get(1).Liveries is { Count: > 0 } liveries ? liveries[0] : 0;
        RacePlayer With(IReadOnlyDictionary<int, int>? used)
        {
            // The first paint depends on the livery id, so the test can tell whose paints were
            // taken: 900102 gives 0 and 900201 would give 1. Livery 0 has no paints and returns
            // null.
            model.Services = new RaceModelServices { UsedLiveries = () => used, LiveryColors = id => id == 0 ? null : [id % 7, 2, 3] };
            return model.FillPlayerStruct(player, null);
        }

        // No player record: the livery stays 0 and the paints as they were.
        var alone = With(null);
        Assert.Equal(0, alone.LiveryItemID);
        Assert.Equal([0, 0, 0], alone.ColorsID);

        // The first car's worn livery, with that livery's paints.
        var worn = With(new Dictionary<int, int> { [1] = 900_102, [2] = 900_201 });
        Assert.Equal(900_102, worn.LiveryItemID);
        Assert.Equal([900_102 % 7, 2, 3], worn.ColorsID);

        // A record that names no livery for the first car: that car's first livery.
        Assert.Equal(firstLivery, With(new Dictionary<int, int> { [2] = 900_201 }).LiveryItemID);
        Assert.Equal(firstLivery, With(new Dictionary<int, int>()).LiveryItemID);
    }

    [Fact]
    public void Fixed_positions_of_the_developer_options_override_the_slots_and_times()
    {
        var player = Player();
        var model = Model(player);
        model.Options = new SimOptions { FixedPositions = true, FixedFirstCarPosition = 12, FixedSecondCarPosition = 13 };
        // Times that must lose against the fixed ones; without the option's override the
        // participant would not show 31.5 and 32.1.
        model.QualificationTimes = [40f, 41f];

        var participant = model.FillPlayerStruct(player, null);

        Assert.Equal([12, 13], participant.Positions);
        Assert.Equal([31.5f, 32.1f], participant.QualificationTimes);
    }

    /// <summary>
    /// Six computer teams of two make 12 cars. With two player cars that fills the 14 places; with
    /// one it comes to 13, and the last car belongs to no two-car computer team.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 6)]
    public void A_debug_race_fills_the_grid_with_computer_teams_and_is_ready(bool twoCars, int fullTeams)
    {
        var player = Player(twoCars);
        var model = Model(player);
        var ready = 0;
        // Subscribed before the start because the session becomes ready within that call, with no
        // step run in between.
        model.OnReady += (_, _) => ready++;

        model.StartNewLocalSession(true, true, null);

        Assert.Equal(14, model.CarCount);
        Assert.Equal(1, ready);
        Assert.True(model.IsReady);
        Assert.Equal(fullTeams, model.Participants.Values.Count(p => p.Type == PlayerType.AI && p.Cars.Count == 2));
        Assert.Equal(14, model.MemoryAlignedRandomPerlin.Count);
        // The player is entered before the computer teams, so its participant comes first.
        Assert.Equal("me", model.Participants.Values.First().Id);
    }
}

/// <summary>
/// Starts a debug session with crew cards equipped and compares each car's pit-stop reduction,
/// torque and braking with the table values, to show that the cards act on the player's cars alone.
/// </summary>
public class RaceCardStatsTests
{
    // A crew card from a catalogue whose stats grow two a level: "Pit_Stop_Time" 5 at level 1, "Car_Setup" 4.
    private static Item? Card(int id, int levelsUp, int slot) => id switch
    {
        3001 => new Item(InventoryItem.RACING_CREW, id, [new CharacterStats("Pit_Stop_Time", 0) { value = 5 + (2 * levelsUp) }]) { slot = slot },
        3003 => new Item(InventoryItem.RACING_CREW, id, [new CharacterStats("Car_Setup", 0) { value = 4 + (2 * levelsUp) }]) { slot = slot },
        _ => null,
    };

    /// <summary>
    /// A card's value grows by 2 for each level above the first: 3001 at level 4 gives 5 + 2 x 3 =
    /// 11, and 3003 at level 3 gives 4 + 2 x 2 = 8. Card 9999 is not in the catalogue and adds
    /// nothing.
    /// </summary>
    [Theory]
    // the crew cards as (id, level); the pit-stop reduction in percent of the stop and the set-up bonus in percent
    [InlineData(new int[0], 0f, 0f)]
    [InlineData(new[] { 3001, 1 }, 5f, 0f)]
    [InlineData(new[] { 3001, 4 }, 11f, 0f)]
    [InlineData(new[] { 3001, 2, 3003, 3, 9999, 1 }, 7f, 8f)]
    public void The_crew_cards_at_their_levels_cut_the_players_pit_stops_and_lift_its_torque_and_no_one_elses(int[] crew, float percent, float setup)
    {
        var player = new PlayerModel { Id = "me", Name = "Me", GameMode = GameMode.DEBUG };
        var (tables, model) = RaceFixture.Data();
        var carId = tables.CarModel.GetList().First(c => c.Id != 0).Id;
        player.Cars.Add(new PlayerCar { CarId = carId, Level = 1 });
        player.SelectCar(carId, 1);
        player.SelectCar(carId, 1);
        // The array holds pairs of id and level, so i moves by two and the slots come out as 1, 2,
        // 3 for i = 0, 2, 4.
        for (var i = 0; i < crew.Length; i += 2)
        {
            player.Upgrades.Add(new PlayerCard { CardId = crew[i], Level = crew[i + 1], Slot = 1 + (i / 2) });
        }

        model.Tables = tables;
        model.PlayerModel = player;
        model.Profile = new PlayerRaceProfile(player, () => true);
        // Has to be in place before the session starts, as the per-car arrays checked below are
        // filled by that call.
        model.CardStats = new RaceCardStats(Card, Cards.CardRaces.ShippedScale);
        var circuit = OvalCircuit.Build();
        var track = new RacingTrackService(circuit, null, model);
        track.Init();
        model.RacingTrackService = track;

        model.StartNewLocalSession(true, false, null);

        var timer = circuit.PitStopInfos.m_pitStopTimer;
        // With a timer of 0 every expected reduction would be 0 and the check in the loop would
        // prove nothing.
        Assert.True(timer > 0f);
        for (var car = 0; car < model.CarCount; car++)
        {
            var mine = model.AlignedParticipantIds[car] == "me";
            // The stored reduction is a share of the stop's time, not a percentage: 11 percent
            // becomes 0.11 times the timer. Cars of other participants must have exactly none.
            Assert.Equal(mine ? percent * timer / 100f : 0f, model.MemoryAlignedPitstopReduction[car], 4);
            var table = tables.CarModel.Get(model.MemoryAlignedCarStats[car].Id);
            // A set-up bonus of 8 multiplies the player's torque by 1.08; the other cars keep the
            // table's torque.
            Assert.Equal(table.Torque * (mine ? (setup / 100f) + 1f : 1f), model.MemoryAlignedCarStats[car].Torque, 2);
            // The set-up card lifts torque only, so braking equals the table's value for the
            // player's cars too.
            Assert.Equal(table.Braking, model.MemoryAlignedCarStats[car].Braking);
        }
    }
}
