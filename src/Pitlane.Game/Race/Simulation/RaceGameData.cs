/*
 * Turns a game-data JSON text into the RaceTables and RaceModel that a race starts from, in one
 * call to Read. Lists go through ReadList and Read, which deserialize with the type information of
 * RaceDataJsonContext, and Fill then loads them into their DataModel. Missing tables come out
 * empty instead of failing, and nothing is kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Reads the race's tables and configuration from a game-data record ("Cars", "Drivers", "Tires",
/// "DriveModes", "Weather" (or "Weathers"), "WeatherConfiguration", "WeatherTyreSelection", "AIs", "Configs" → "Race" and "PushToPass", "MaxStat"), the shape
/// the backend's game data takes, for races run without the game's data holder.
/// </summary>
public static class RaceGameData
{
    public static (RaceTables Tables, RaceModel RaceModel) Read(string json)
    {
        // Malformed text throws from Parse itself; the cast catches valid JSON of another shape,
        // such as an array or the literal null.
        var root = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException("game data is not a JSON object");
        var configs = root["Configs"] as JsonObject;
        var cars = new DataModel<CarVO>();
        foreach (var car in ReadList<CarVO>(root, "Cars"))
        {
            // The loop variable cannot be changed reliably: were CarVO a struct, the call below
            // would alter only a temporary copy.
            var record = car;
            // A given top speed is kept; it is calculated only when it is 0 and there is a drag
            // value.
            if (record.TopSpeed == 0f && record.AeroDrag != 0f)
            {
                record.CalculateTopSpeed();
            }

            cars.Add(record);
        }

        // The mere presence of "Weather" rules out "Weathers", even when it holds no array.
        var tables = new RaceTables
        {
            CarModel = cars,
            DriverModel = Fill(ReadList<DriverVO>(root, "Drivers")),
            TireModel = Fill(ReadList<TireVO>(root, "Tires")),
            DriveModeModel = Fill(ReadList<DriveModeVO>(root, "DriveModes")),
            WeatherModel = Fill(ReadList<WeatherVO>(root, root.ContainsKey("Weather") ? "Weather" : "Weathers")),
            WeatherConfigurationModel = Fill(ReadList<WeatherConfigurationVO>(root, "WeatherConfiguration")),
            WeatherTyreSelectionModel = Fill(ReadList<WeatherTyreSelectionVO>(root, "WeatherTyreSelection")),
            AIModel = Fill(ReadList<AiVO>(root, "AIs")),
            PushToPassModel = Read<PushToPassModel>(configs?["PushToPass"]),
            MaxStat = root["MaxStat"]?.GetValue<float>() ?? 100f,
        };

        var raceModel = RaceModel.FromConfiguration(configs?["Race"] as JsonObject);
        return (tables, raceModel);
    }

    /// <summary>One record in the game data's form.</summary>
    private static T? Read<T>(JsonNode? node) =>
        node is null ? default : node.Deserialize((JsonTypeInfo<T>)(RaceDataJsonContext.Default.GetTypeInfo(typeof(T)) ?? throw new NotSupportedException(typeof(T).Name + " is not a table of the game data")));

    /// <summary>
    /// A missing key or a value that is not an array gives an empty list, so callers need no null
    /// test.
    /// </summary>
    private static List<T> ReadList<T>(JsonObject root, string key) =>
        root[key] is JsonArray array ? Read<List<T>>(array) ?? [] : [];

    private static DataModel<T> Fill<T>(List<T> records)
        where T : IIdentifiableVO
    {
        var model = new DataModel<T>();
        model.Fill(records);
        return model;
    }
}
