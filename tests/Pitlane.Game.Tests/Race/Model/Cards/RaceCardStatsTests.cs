/*
 * Runs races on card figures and checks that cards, not table rows, decide what each car and
 * driver gets. Most tests load the shipped catalogue, build a race around a RaceCardStats that
 * looks cards up in it, change a team's cards or levels before the first step, then run to the
 * garage and read the memory-aligned arrays, where one index means the same car throughout.
 * Another test runs whole races to compare finishing places, and the last two check a lookup that
 * finds nothing and the scale the figures rest on.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Race.Model.Cards;

/// <summary>The cards of every participant decide its cars and drivers in a race the game launches.</summary>
[Collection(BackendCollection.Name)]
public sealed class RaceCardStatsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// gets its own world, disposed when it ends.
    /// </summary>
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Attribute arguments cannot hold tuples, so ids and levels come as flat arrays that Pairs
    /// splits. The first row, with no parts and a level-1 driver, is the base for the others: part
    /// 5101 lifts torque from 865.36 to 870.84 at level 1 and to 874.95 at level 3, and leaves the
    /// other figures alone.
    /// </summary>
    [Theory]
    // the player's parts as (id, level) pairs, its drivers' level and driver cards as (id, level);
    // the player's car and driver figures: torque, braking, drag, reliability; velocity, overtaking, defending, tyre management
    [InlineData(new int[0], 1, new int[0], 865.36f, 902.4f, 1.196f, 70f, 29f, 27f, 37f, 33f)]
    [InlineData(new[] { 5101, 1 }, 1, new int[0], 870.84f, 902.4f, 1.196f, 70f, 29f, 27f, 37f, 33f)]
    [InlineData(new[] { 5101, 3 }, 1, new int[0], 874.95f, 902.4f, 1.196f, 70f, 29f, 27f, 37f, 33f)]
    [InlineData(new[] { 5201, 1, 5202, 1 }, 1, new int[0], 865.36f, 927.6f, 1.164f, 70f, 29f, 27f, 37f, 33f)]
    // the whole kit at level 5 passes the club car's cap: reliability gives up its share, handling takes the rest
    [InlineData(new[] { 5101, 5, 5102, 5, 5103, 5, 5201, 5, 5202, 5, 5203, 5, 5301, 5, 5302, 5, 5401, 5 }, 1, new int[0], 874.95f, 1034.7f, 1.156f, 58f, 29f, 27f, 37f, 33f)]
    // a level-3 driver, with a level-2 velocity card (3 grows to 4) and a level-1 defending card
    [InlineData(new int[0], 3, new[] { 2001, 2, 2002, 1 }, 865.36f, 902.4f, 1.196f, 70f, 40f, 33f, 51f, 41f)]
    public void The_car_card_with_its_parts_and_the_driver_card_at_its_level_replace_the_players_figures(
        int[] parts, int driverLevel, int[] driverCards, float torque, float braking, float drag, float reliability, float velocity, float overtaking, float defending, float tyres)
    {
        var catalogue = CardRaces.LoadShippedCatalogue(_world);
        // Car parts and driver cards travel in the same upgrade list, so both kinds are joined
        // before the team is given them.
        var upgrades = Pairs(parts).Concat(Pairs(driverCards)).ToList();
        var race = CardRaces.Race("Yas_Marina", 1, 1, new RaceCardStats(catalogue.GetNewItemFromDB, CardRaces.ShippedScale), team =>
        {
            team.Upgrades = [.. upgrades.Select((u, i) => new RacePlayerUpgrade(u.Id, u.Level, i + 1))];
            // The driver card whose figures the rows give, in both cars.
            team.Drivers = [.. team.Drivers.Select(d => d with { DriverId = 4001, Level = driverLevel })];
        });

        Assert.True(race.RunUntil(RacingState.GARAGE));

        // The player's cars are found by participant id, not by assuming they hold the first
        // indexes.
        var mine = Enumerable.Range(0, race.Model.CarCount).Where(c => race.Model.AlignedParticipantIds[c] == race.Session.PlayerModel.Id).ToList();
        Assert.Equal(2, mine.Count);
        foreach (var c in mine)
        {
            var car = race.Model.MemoryAlignedCarStats[c];
            var driver = race.Model.MemoryAlignedDrivers[c];
            // The ids are checked first, so that a wrong car or driver shows up as such and not as
            // a puzzling difference in figures.
            Assert.Equal((1001, 4001), (car.Id, driver.Id));
            Assert.Equal(torque, car.Torque, 0.01f);
            Assert.Equal(braking, car.Braking, 0.01f);
            Assert.Equal(drag, car.AeroDrag, 0.0001f);
            Assert.Equal(reliability, car.Reliability, 0.001f);
            // The racing model holds reliability as a fraction: the full kit's 58 must arrive
            // there as 0.58.
            Assert.Equal(reliability / 100f, race.Model.MemoryAlignedRacingReliability[c]!.carReliability, 0.0001f);
            Assert.Equal((velocity, overtaking, defending, tyres), (driver.Velocity, driver.Overtaking, driver.Defending, driver.TireManagement));
        }
    }

    [Fact]
    public void Every_computer_team_races_its_own_cards_and_a_team_without_levels_its_table_rows()
    {
        var catalogue = CardRaces.LoadShippedCatalogue(_world);
        var race = CardRaces.Race("Yas_Marina", 1, 3, new RaceCardStats(catalogue.GetNewItemFromDB, CardRaces.ShippedScale));
        // One computer team is set to level 0 for its cars and drivers before the race is stepped,
        // so it must keep its table rows while the others get their card figures. Both kinds are
        // then checked in the same race.
        var bare = race.Model.Participants.Values.First(p => p.Type == PlayerType.AI);
        bare.Cars = [.. bare.Cars.Select(c => c with { Level = 0 })];
        bare.Drivers = [.. bare.Drivers.Select(d => d with { Level = 0 })];

        Assert.True(race.RunUntil(RacingState.GARAGE));

        var tables = race.Model.Tables;
        for (var c = 0; c < race.Model.CarCount; c++)
        {
            var car = race.Model.MemoryAlignedCarStats[c];
            var table = tables.CarModel.Get(car.Id);
            if (race.Model.AlignedParticipantIds[c] == bare.Id)
            {
                // Exact equality, with no tolerance: the row's figures must come through without
                // any scaling.
                Assert.Equal((table.Torque, table.Braking, table.AeroDrag), (car.Torque, car.Braking, car.AeroDrag));
                continue;
            }

            var card = catalogue.GetItemFromDB(car.Id)!;
            // The expected figures are worked out straight from the card with no upgrades, on the
            // same scale as the race, so they must match exactly. The loop covers the player's
            // cars too, which therefore also race without parts here.
            var expected = new TransferCarStats(card, [], CardRaces.ShippedScale);
            Assert.Equal((expected.Torque, expected.Brake, expected.AeroDrag, expected.Reliability), (car.Torque, car.Braking, car.AeroDrag, car.Reliability));
            // The scale is fitted to the rows: every card lands within 4 % of its table's figures.
            Assert.InRange(car.Torque / table.Torque, 0.96f, 1.04f);
            Assert.InRange(car.Braking / table.Braking, 0.96f, 1.04f);
            Assert.InRange(car.AeroDrag / table.AeroDrag, 0.96f, 1.04f);
        }
    }

    [Fact]
    public void A_team_with_its_parts_and_drivers_levelled_up_finishes_ahead_on_average_of_the_same_team_at_level_1()
    {
        var catalogue = CardRaces.LoadShippedCatalogue(_world);
        int[] seeds = [1, 2, 3, 4];

        // The same seeds serve both averages, so the upgrade is the only input that differs.
        // Places from all seeds go into one list, which evens out the luck of a single race.
        var plain = seeds.SelectMany(seed => TeamPlaces(catalogue, seed, null)).Average();
        var levelled = seeds.SelectMany(seed => TeamPlaces(catalogue, seed, CardRaces.Upgraded(CardRaces.ClassZeroEngineAndWing, 1, 3))).Average();

        // A lower place is better, and the gain must exceed two places: with an average of 8 at
        // level 1, the levelled team must average below 6.
        Assert.True(levelled < plain - 2f, $"levelled team's average place {levelled}, at level 1 {plain}");
    }

    // The places of the first computer team in a three-lap race at Yas Marina: cars that ran more
    // laps first, then by race time.
    private static IEnumerable<int> TeamPlaces(DatabaseService catalogue, int seed, Action<RacePlayer>? upgrade)
    {
        var race = CardRaces.Race("Yas_Marina", 3, seed, new RaceCardStats(catalogue.GetNewItemFromDB, CardRaces.ShippedScale));
        var team = race.Model.Participants.Values.First(p => p.Type == PlayerType.AI);
        // The upgrade has to be made before the race runs, as the figures are settled by the time
        // the garage is reached; null leaves the team as built.
        upgrade?.Invoke(team);
        Assert.True(race.RunUntil(RacingState.ENDRACE));
        var model = race.Model;
        // Laps with a time above zero count as run. Cars with three laps in 270 and 275 seconds
        // come first and second, and one with two laps in 180 is third despite its smaller sum. A
        // car without a lap list counts as zero laps and so sorts behind those that completed any.
        var order = Enumerable.Range(0, model.CarCount)
            .OrderByDescending(c => model.CarLapTimerList[c]?.Count(t => t > 0f) ?? 0)
            .ThenBy(c => model.CarLapTimerList[c]?.Sum() ?? 0f)
            .ToList();
        // IndexOf counts from 0, so one is added to make the winner's place 1.
        return Enumerable.Range(0, model.CarCount).Where(c => model.AlignedParticipantIds[c] == team.Id).Select(c => order.IndexOf(c) + 1).ToList();
    }

    [Fact]
    public void A_card_the_catalogue_lacks_is_warned_of_and_the_table_row_kept_since_a_car_of_no_torque_cannot_move()
    {
        var table = new CarVO { Id = 1001, Torque = 858.3f, Braking = 899f, AeroDrag = 1.21f, Reliability = 70f };
        var seat = new DriverVO { Id = 4001, Velocity = 29f, Overtaking = 27f, Defending = 37f, TireManagement = 33f };
        var team = new RacePlayer { Id = "rival" };
        // Level 2 matters: a car or driver at level 0 keeps its table row anyway, and the failed
        // lookup would not be what is tested.
        team.Cars.Add(new RacePlayerCar(1001, 2));
        team.Drivers.Add(new RacePlayerDriver(4001, 2, 1));
        var cards = new RaceCardStats((_, _, _) => null, CardRaces.ShippedScale);
        var car = table;
        var driver = seat;

        cards.Apply(team, 0, ref car, ref driver, out var reduction, out var setup);

        Assert.Equal(table, car);
        Assert.Equal(seat, driver);
        Assert.Equal((0f, 0f), (reduction, setup));
        Assert.True(_world.Log.Has("<color=red>no car found, giving 0 values"));
        Assert.True(_world.Log.Has("<color=red>no driver found, giving 0 values"));
    }

    [Fact]
    public void The_games_stat_scale_is_the_backends_content()
    {
        var configuration = new SceneObject("Configuration").AddComponent<Configuration>();

        // The arguments are base and maximum pairs, in the order stat, torque, brake, drag. They
        // come from a freshly added component, so a default changed on one side only makes the
        // test fail.
        var scale = new StatScale(configuration.baseStat, configuration.maxStat, configuration.baseTorque, configuration.maxTorque,
            configuration.baseBrake, configuration.maxBrake, configuration.baseAeroDrag, configuration.maxAeroDrag);

        Assert.Equal(CardRaces.ShippedScale, scale);
        Assert.True(scale.IsUsable);
    }

    /// <summary>
    /// Turns { 5201, 1, 5202, 1 } into (5201, 1) and (5202, 1). An empty array gives no pairs, and
    /// the integer division drops an odd last value.
    /// </summary>
    private static IEnumerable<(int Id, int Level)> Pairs(int[] flat) => Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[(2 * i) + 1]));
}
