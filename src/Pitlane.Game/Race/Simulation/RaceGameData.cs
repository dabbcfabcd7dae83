using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Reads the race's tables and configuration from a game-data record ("Cars", "Drivers", "Tires",
/// "DriveModes", "Weathers", "AIs", "Configs" → "Race" and "PushToPass", "MaxStat"), the shape
/// the backend's game data takes, for races run without the game's data holder.
/// </summary>
public static class RaceGameData
{
    public static (RaceTables Tables, RaceModel RaceModel) Read(string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException("game data is not a JSON object");
        var configs = root["Configs"] as JsonObject;
        var cars = new DataModel<CarVO>();
        foreach (var car in ReadList<CarVO>(root, "Cars"))
        {
            var record = car;
            if (record.TopSpeed == 0f && record.AeroDrag != 0f)
            {
                record.CalculateTopSpeed();
            }

            cars.Add(record);
        }

        var tables = new RaceTables
        {
            CarModel = cars,
            DriverModel = Fill(ReadList<DriverVO>(root, "Drivers")),
            TireModel = Fill(ReadList<TireVO>(root, "Tires")),
            DriveModeModel = Fill(ReadList<DriveModeVO>(root, "DriveModes")),
            WeatherModel = Fill(ReadList<WeatherVO>(root, "Weathers")),
            AIModel = Fill(ReadList<AiVO>(root, "AIs")),
            PushToPassModel = GameDataJson.Read<PushToPassModel>(configs?["PushToPass"]),
            MaxStat = root["MaxStat"]?.GetValue<float>() ?? 100f,
        };

        var raceModel = GameDataJson.Read<RaceModel>(configs?["Race"]) ?? new RaceModel();
        return (tables, raceModel);
    }

    private static List<T> ReadList<T>(JsonObject root, string key) =>
        root[key] is JsonArray array ? GameDataJson.Read<List<T>>(array) ?? [] : [];

    private static DataModel<T> Fill<T>(List<T> records)
        where T : IIdentifiableVO
    {
        var model = new DataModel<T>();
        model.Fill(records);
        return model;
    }
}
