using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Content;

namespace Pitlane.Backend.Server.Tests.Content;

public class ContentValidatorTests
{
    internal static GameContent Shipped() => GameContent.Load(GameContent.DefaultFolder);

    [Fact]
    public void The_shipped_content_has_no_fault()
    {
        var content = Shipped();
        Assert.True(content.Problems.Count == 0, string.Join(Environment.NewLine, content.Problems));
    }

    [Fact]
    public void The_shipped_content_agrees_with_the_shipped_circuits()
    {
        var circuits = ShippedCircuits();
        var content = GameContent.Load(GameContent.DefaultFolder, circuits);
        Assert.NotNull(content.Circuits);
        Assert.True(content.Problems.Count == 0, string.Join(Environment.NewLine, content.Problems));
    }

    internal static string ShippedCircuits()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "data", GameContent.CircuitsFileName);
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")) && File.Exists(file)) return file;
        }
        throw new FileNotFoundException("The shipped circuits file is not above the test binaries.");
    }

    [Fact]
    public void The_shipped_content_holds_every_id_the_game_names()
    {
        var content = Shipped();
        var cards = Json.Records(content.Catalogue).Select(c => Json.Int(c, "Id")).ToHashSet();
        foreach (var id in ContentValidator.HardCodedCards) Assert.Contains(id, cards);
        var ais = Json.Records(Json.List(content.GameData, "AIs")).Select(a => Json.Int(a, "ID")).ToHashSet();
        for (var id = 1; id <= 7; id++) Assert.Contains(id, ais);
        var modes = Json.Records(Json.List(content.GameData, "DriveModes")).Select(m => Json.Int(m, "id")).Order().ToList();
        Assert.Equal([0, 1, 2, 3, 4], modes);
    }

    public static TheoryData<string, Action<GameContent>, string, string, string> Faults => new()
    {
        { "no display buffer", c => Race(c)["CarBufferSize"] = 0, GameContent.GameDataFile, "Configs.Race", "CarBufferSize" },
        { "no fast-forward step", c => Race(c)["FrameSkip"] = 0, GameContent.GameDataFile, "Configs.Race", "FrameSkip" },
        { "a missing ratio", c => Race(c)["GasRatio"] = new JsonArray(1.0, 1.0), GameContent.GameDataFile, "Configs.Race", "GasRatio" },
        { "set-up 0 gone", c => Remove(c, "TireSetups", "id", 0), GameContent.GameDataFile, "TireSetups", "id" },
        { "uneven pit thresholds", c => Row(c, "Tires", "Id", 3)["PitStopThreshold"] = new JsonArray(40), GameContent.GameDataFile, "Tires 3", "PitStopThreshold" },
        { "a worn tyre with no grip", c => Row(c, "Tires", "Id", 2)["Levels"] = new JsonArray(0.9, 0.8, 0.0), GameContent.GameDataFile, "Tires 2", "Levels" },
        { "a tyre with no performance", c => Row(c, "Tires", "Id", 1)["TirePerf"] = 0, GameContent.GameDataFile, "Tires 1", "TirePerf" },
        { "a weather that gives a tyre no grip", c => Row(c, "Weather", "Id", 1)["Grip"] = new JsonArray(1.0, 1.0, 0.0, 1.0), GameContent.GameDataFile, "Weather 1", "Grip" },
        { "no fuel economy", c => Row(c, "Cars", "Id", 1003)["GasEconomy"] = 0, GameContent.GameDataFile, "Cars 1003", "GasEconomy" },
        { "a livery of another car", c => Row(c, "Liveries", "ID", 100301)["CarID"] = 1004, GameContent.GameDataFile, "Liveries 100301", "CarID" },
        { "a drive mode without fuel use", c => Row(c, "DriveModes", "id", 3)["FuelModifier"] = 0, GameContent.GameDataFile, "DriveModes 3", "FuelModifier" },
        { "an AI car that does not exist", c => Row(c, "AIs", "ID", 2)["CarsItemID"] = new JsonArray(1001, 9999), GameContent.GameDataFile, "AIs 2", "CarsItemID" },
        { "an inert AI agent", c => Row(c, "AIs", "ID", 5)["BoostLevel"] = 3, GameContent.GameDataFile, "AIs 5", "BoostLevel" },
        { "a catalogue car without a table row", c => Remove(c, "Cars", "Id", 1020), GameContent.CatalogueFile, "card 1020", "Id" },
        { "the tutorial car gone", c => Remove(c, "Cars", "Id", 1014), GameContent.GameDataFile, "Cars", "Id" },
        { "a booster that does not exist", c => Card(c, 4002)["BundleId"] = new JsonArray("TIN"), GameContent.CatalogueFile, "card 4002", "BundleId" },
        { "a rarity without levels", c => c.CardSimulator.Remove("BLUEPRINT"), GameContent.CardSimulatorFile, "BLUEPRINT", "-" },
        { "prices short of the top level", c => ((JsonObject)c.CardSimulator["RARE"]!)["cardPrices"] = new JsonArray(0, 10, 20), GameContent.CardSimulatorFile, "RARE", "cardPrices" },
        { "win points short of a division", c => ((JsonArray)c.Constants["WinnerPoints"]!).RemoveAt(0), GameContent.ConstantsFile, "constants", "WinnerPoints" },
        { "no required version", c => c.Constants.Remove("RequiredVersion"), GameContent.ConstantsFile, "constants", "RequiredVersion" },
        { "a flat drag scale", c => c.Configuration["maxAeroDrag"] = c.Configuration["baseAeroDrag"]!.DeepClone(), GameContent.ConfigurationFile, "configuration", "maxAeroDrag" },
        { "a daily race with any car", c => ((JsonObject)((JsonArray)c.Activities["dailyChallenges"]!)[0]!)["car_restriction"] = -1, GameContent.ActivitiesFile, "challenge D1", "car_restriction" },
        { "a tutorial opponent without a car", c => ((JsonObject)((JsonArray)((JsonObject)c.TutoOpponents["1"]!)["opponents"]!)[2]!)["car"] = 4, GameContent.TutoOpponentsFile, "step 1 tuto1-2", "car" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_content_fault_is_reported_with_its_file_record_and_field(string fault, Action<GameContent> spoil, string file, string record, string field)
    {
        var content = Shipped();
        spoil(content);

        var problems = ContentValidator.Validate(content);

        Assert.True(problems.Any(p => p.File == file && p.Record == record && p.Field == field),
            $"{fault}: expected {file} / {record} / {field}, got:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    [Fact]
    public void A_repeated_id_is_reported_and_only_the_repeat_is_left_out()
    {
        var content = Shipped();
        var drivers = (JsonArray)content.GameData["Drivers"]!;
        var count = drivers.Count;
        drivers.Add(Row(content, "Drivers", "Id", 4005).DeepClone());
        ((JsonArray)content.GameData["Cars"]!).Add(new JsonObject { ["Name"] = "no id" });

        content.Check();

        Assert.Contains(content.Problems, p => p.Record == "Drivers 4005" && p.Rejected);
        Assert.Contains(content.Problems, p => p.Field == "Id" && p.Record.StartsWith("Cars[", StringComparison.Ordinal) && p.Rejected);
        Assert.Equal(count, drivers.Count);
        Assert.Single(drivers, d => Json.Int(d, "Id") == 4005);
        Assert.All(Json.Records((JsonArray)content.GameData["Cars"]!), c => Assert.NotNull(Json.Int(c, "Id")));
    }

    [Fact]
    public void Circuits_must_name_weather_configurations_that_exist()
    {
        var content = Shipped();
        var spoiled = new GameContent
        {
            GameData = content.GameData, Catalogue = content.Catalogue, CardSimulator = content.CardSimulator, Constants = content.Constants,
            NewPlayer = content.NewPlayer, Activities = content.Activities, Bots = content.Bots, TutoOpponents = content.TutoOpponents,
            Configuration = content.Configuration,
            Circuits = [new JsonObject { ["Id"] = 22, ["WeatherConfiguration"] = new JsonArray(0, 42) }, new JsonObject { ["Id"] = 17, ["WeatherConfiguration"] = new JsonArray(1) }, new JsonObject { ["Id"] = 8, ["WeatherConfiguration"] = new JsonArray(2) }],
        };

        var problems = ContentValidator.Validate(spoiled);

        Assert.Contains(problems, p => p.File == GameContent.CircuitsFileName && p.Record == "circuit 22" && p.Field == "WeatherConfiguration");
        Assert.DoesNotContain(problems, p => p.Record is "circuit 17" or "circuit 8");
    }

    private static JsonObject Race(GameContent c) => (JsonObject)((JsonObject)c.GameData["Configs"]!)["Race"]!;

    private static JsonObject Row(GameContent c, string table, string idKey, int id) =>
        Json.Records((JsonArray)c.GameData[table]!).Single(r => Json.Int(r, idKey) == id);

    private static JsonObject Card(GameContent c, int id) => Json.Records(c.Catalogue).Single(r => Json.Int(r, "Id") == id);

    private static void Remove(GameContent c, string table, string idKey, int id)
    {
        var array = (JsonArray)c.GameData[table]!;
        array.Remove(Row(c, table, idKey, id));
    }
}
