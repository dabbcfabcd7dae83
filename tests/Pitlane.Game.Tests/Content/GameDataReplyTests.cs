/*
 * Reads the shipped game data into the value records and stores of the race and checks that the
 * figures make sense. The table tests compare JSON keys with public fields and row counts with
 * store counts, the speed and fuel tests work on the figures alone, and the last two run whole
 * headless races and bound the lap times. RaceTablesOf gathers the stores for those races and
 * takes the computer teams separately, so that a test can change them first. GameData is parsed
 * from disk at each access, so nothing one test changes reaches another.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Content;

/// <summary>The "GetGameData" reply read into the game's value records and stores, as the boot does.</summary>
public class GameDataReplyTests
{
    /// <summary>
    /// Pairs each table's name in the reply with the record its rows are read into. A table missing
    /// from this list is not checked by the theory below.
    /// </summary>
    public static TheoryData<string, Type> Tables => new()
    {
        { "Cars", typeof(CarVO) }, { "Drivers", typeof(DriverVO) }, { "Tires", typeof(TireVO) }, { "Weather", typeof(WeatherVO) },
        { "WeatherConfiguration", typeof(WeatherConfigurationVO) }, { "WeatherTyreSelection", typeof(WeatherTyreSelectionVO) },
        { "AeroSetups", typeof(AeroSetupsVO) }, { "SuspensionSetups", typeof(SuspensionSetupsVO) }, { "TireSetups", typeof(TireSetupsVO) },
        { "AIs", typeof(AiVO) }, { "DriveModes", typeof(DriveModeVO) }, { "LiveryColors", typeof(LiveryColorsVO) }, { "Liveries", typeof(LiveryVO) },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_fills_its_store_and_every_key_is_a_field_of_its_record_in_exact_case(string table, Type record)
    {
        var rows = (JsonArray)ShippedContent.GameData[table]!;
        // The ordinal comparer makes case count, so a key "id" does not match a field "Id". A
        // field that no row mentions still passes.
        var fields = record.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

        foreach (var row in rows.OfType<JsonObject>())
        {
            foreach (var (key, _) in row) Assert.True(fields.Contains(key), $"{table}: key \"{key}\" is no field of {record.Name}");
        }
        // The record type is known only at run time, so the generic Fill is closed over it by
        // reflection. The null target is right because Fill is static, and the row array is its
        // single argument.
        var filled = (int)typeof(GameDataReplyTests).GetMethod(nameof(Fill), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(record).Invoke(null, [rows])!;
        // The raw row count is the yardstick, so a row that the reader or the store drops or
        // merges shows up as a shortfall.
        Assert.Equal(rows.Count, filled);
    }

    private static int Fill<T>(JsonArray rows)
        where T : IIdentifiableVO
    {
        var store = new DataModel<T>();
        foreach (var row in GameDataJson.Read<List<T>>(rows)!) store.Add(row);
        return store.Get().Count;
    }

    [Fact]
    public void The_race_configuration_and_the_boost_read_into_the_race_model()
    {
        var configs = (JsonObject)ShippedContent.GameData["Configs"]!;
        var race = (JsonObject)configs["Race"]!;
        var fields = typeof(RaceModel).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        // Names the stray key in the failure, before the configuration is read into a model below.
        foreach (var (key, _) in race) Assert.True(fields.Contains(key), $"\"{key}\" is no field of RaceModel");

        var model = RaceModel.FromConfiguration(race);
        Assert.True(model.CarBufferSize >= 1);
        Assert.True(model.FrameSkip >= 1);
        Assert.Equal(3, model.TireRatio.Length);
        var boost = GameDataJson.Read<PushToPassModel>(configs["PushToPass"])!;
        Assert.True(boost.Duration > 0);
        Assert.NotEmpty(boost.PerformanceList!);
    }

    [Fact]
    public void Car_figures_give_GT_top_speeds_that_rise_with_the_class()
    {
        var cars = GameDataJson.Read<List<CarVO>>(ShippedContent.GameData["Cars"])!;
        foreach (var car in cars)
        {
            var computed = car;
            computed.CalculateTopSpeed();
            // The factor 3.6 turns metres per second into km/h, so the range is about 61 to 89
            // m/s.
            Assert.InRange(computed.TopSpeed * 3.6f, 220f, 320f);
            // The table carries a top speed of its own, which may differ from the calculated one
            // by at most 0.01.
            Assert.Equal(computed.TopSpeed, car.TopSpeed, 0.01f);
        }
        // One average per class, in order of the GT number.
        var byClass = cars.GroupBy(c => c.GT).OrderBy(g => g.Key).Select(g => g.Average(c => c.TopSpeed)).ToList();
        Assert.Equal(4, byClass.Count);
        // Comparing the list with its sorted copy proves that it never falls from one class to the
        // next. Two equal averages would pass.
        Assert.Equal(byClass.Order(), byClass);
    }

    [Fact]
    public void A_sprint_needs_no_fuel_stop_and_an_endurance_race_needs_one()
    {
        var data = ShippedContent.GameData;
        var race = RaceModel.FromConfiguration((JsonObject)((JsonObject)data["Configs"]!)["Race"]!);
        var neutral = GameDataJson.Read<List<DriveModeVO>>(data["DriveModes"])!.Single(m => m.id == 2);
        // Each check takes the length that is hardest for it: the longest for the sprint, which
        // must not run dry, and the shortest for the endurance race, which must.
        const float shortest = 5000f, longest = 5800f;
        foreach (var car in GameDataJson.Read<List<CarVO>>(data["Cars"])!)
        {
            // The sprint covers 4 x 5800 = 23200 and the endurance race 8 x 5000 = 40000, each
            // with its own GasRatio entry, so changing either ratio in the configuration can break
            // one check without the other.
            var sprint = car.GasEconomy * neutral.FuelModifier * race.GasRatio[1] * 4 * longest;
            var endurance = car.GasEconomy * neutral.FuelModifier * race.GasRatio[2] * 8 * shortest;
            Assert.True(sprint < car.GasCapacity, $"car {car.Id} runs dry in a sprint");
            Assert.True(endurance > car.GasCapacity, $"car {car.Id} never stops in an endurance race");
        }
    }

    [Fact]
    public void The_shipped_computer_teams_finish_a_four_lap_race_with_believable_lap_times()
    {
        var data = ShippedContent.GameData;
        var tables = RaceTablesOf(data, GameDataJson.Read<List<AiVO>>(data["AIs"])!);
        var model = RaceModel.FromConfiguration((JsonObject)((JsonObject)data["Configs"]!)["Race"]!);
        var race = HeadlessRace.Create(OvalCircuit.Build(4), tables, model, 4, 7);

        Assert.True(race.RunToEnd(900f), "the race did not finish");

        // Two straights and two half-circle bends, which together make one full circumference.
        var lap = (2 * OvalCircuit.Straight) + (2 * MathF.PI * OvalCircuit.Radius);
        for (var car = 0; car < race.RaceModel.CarCount; car++)
        {
            Assert.False(race.RaceModel.MemoryAlignedCars[car].retired, $"car {car} retired");
            // Entries of zero or less are not lap times and are left out. A car with no timed lap
            // at all leaves Min an empty sequence, which throws and fails the test.
            var best = race.RaceModel.CarLapTimerList[car]!.Where(t => t > 0).Min();
            // The oval's limits are 75 m/s on the straights and 42 m/s in the bends.
            Assert.InRange(lap / best, 35f, 70f);
        }
    }

    [Fact]
    public void GT3_coupes_lap_the_first_tutorial_circuit_in_about_two_minutes()
    {
        var circuit = CircuitsFile.ReadFile(Path.Combine(ShippedContent.Root, "data", "Circuits.json")).Single(c => c.Id == 22);
        var data = ShippedContent.GameData;
        var ais = GameDataJson.Read<List<AiVO>>(data["AIs"])!;
        // Only cars of GT class 2 are kept, and the loop below hands them out to the teams.
        var gt3 = GameDataJson.Read<List<CarVO>>(data["Cars"])!.Where(c => c.GT == 2).Select(c => c.Id).ToList();
        for (var i = 0; i < ais.Count; i++)
        {
            var team = ais[i];
            // Neighbouring pairs that wrap around: with three cars the teams get 0 and 1, then 1
            // and 2, then 2 and 0.
            team.CarsItemID = [gt3[i % gt3.Count], gt3[(i + 1) % gt3.Count]];
            // Stored back so that the list holds the changed team even if AiVO is a value type,
            // where the local would be a copy.
            ais[i] = team;
        }
        var race = HeadlessRace.Create(circuit, RaceTablesOf(data, ais), RaceModel.FromConfiguration((JsonObject)((JsonObject)data["Configs"]!)["Race"]!), 4, 3);

        Assert.True(race.RunToEnd(1200f), "the race did not finish");

        // Holds one best lap per car, so Min below is the quickest car's and Max the slowest
        // car's.
        var best = Enumerable.Range(0, race.RaceModel.CarCount).Select(car => race.RaceModel.CarLapTimerList[car]!.Where(t => t > 0).Min()).ToList();
        // The circuit's sketch holds hairpins tighter than the real corners, which the cars take at 1.8 g: a
        // GT3 lap there runs some ten seconds over the two minutes of the real circuit until it is redrawn; the
        // slowest car's best lap comes later still, on tyres and a drive mode saved for the finish.
        Assert.InRange(best.Min(), 115f, 142f);
        Assert.InRange(best.Max(), 115f, 150f);
    }

    /// <summary>
    /// The teams come in as a list and not from the data, because the tutorial circuit test swaps
    /// their cars first. PushToPass is a single object under "Configs", so it is read directly and
    /// not into a store.
    /// </summary>
    private static RaceTables RaceTablesOf(JsonObject data, List<AiVO> ais)
    {
        var cars = new DataModel<CarVO>();
        cars.Fill(GameDataJson.Read<List<CarVO>>(data["Cars"])!);
        var teams = new DataModel<AiVO>();
        teams.Fill(ais);
        return new RaceTables
        {
            CarModel = cars,
            DriverModel = Filled<DriverVO>(data["Drivers"]),
            TireModel = Filled<TireVO>(data["Tires"]),
            DriveModeModel = Filled<DriveModeVO>(data["DriveModes"]),
            WeatherModel = Filled<WeatherVO>(data["Weather"]),
            AIModel = teams,
            PushToPassModel = GameDataJson.Read<PushToPassModel>(((JsonObject)data["Configs"]!)["PushToPass"]),
            MaxStat = 100f,
        };
    }

    /// <summary>
    /// Reads a whole table into a new store and returns the store, where Fill above adds row by row
    /// and returns only the count.
    /// </summary>
    private static DataModel<T> Filled<T>(JsonNode? rows)
        where T : IIdentifiableVO
    {
        var store = new DataModel<T>();
        store.Fill(GameDataJson.Read<List<T>>(rows)!);
        return store;
    }
}
