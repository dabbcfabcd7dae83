using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Backend;

/// <summary>Routes the "Data" record of the game-data reply into the stores the application manager holds.</summary>
public static class GameDataRouting
{
    /// <summary>
    /// What makes the reply unusable: without the race record no race can be set up, and the first
    /// race would fail far from the cause. Null when the reply can be routed.
    /// </summary>
    public static string? Unreadable(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data["Configs"] is not JsonObject configs)
        {
            return data.ContainsKey("Configs") ? "The game data's \"Configs\" is not a record" : "The game data has no \"Configs\"";
        }

        return configs["Race"] is JsonObject ? null : "The game data's \"Configs\" has no \"Race\" record";
    }

    /// <summary>Reads the keys in a fixed order; a missing key leaves its store as it was.</summary>
    public static void Fill(ApplicationManager stores, JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(stores);
        ArgumentNullException.ThrowIfNull(data);
        if (data["Configs"] is JsonObject configs)
        {
            if (configs["Race"] is JsonObject race)
            {
                // One reader of the race record for every path into a race.
                stores.RaceModel = RaceModel.FromConfiguration(race);
            }

            if (configs["PushToPass"] is JsonObject push && GameDataJson.Read<PushToPassModel>(push) is { } pushModel)
            {
                stores.PushToPassModel = pushModel;
            }
        }

        AddAll(data, "Cars", stores.CarModel);
        AddAll(data, "Drivers", stores.DriverModel);
        AddAll(data, "Tires", stores.TireModel);
        AddAll(data, "Weather", stores.WeatherModel);
        AddAll(data, "WeatherConfiguration", stores.WeatherConfigurationModel);
        AddAll(data, "WeatherTyreSelection", stores.WeatherTyreSelectionModel);
        AddAll(data, "AeroSetups", stores.AeroSetupsModel);
        AddAll(data, "SuspensionSetups", stores.SuspensionSetupsModel);
        AddAll(data, "TireSetups", stores.TireSetupsModel);
        AddAll(data, "AIs", stores.AIModel);
        AddAll(data, "DriveModes", stores.DriveModeModel);
        if (data["LiveryColors"] is JsonArray liveryColors)
        {
            foreach (var entry in liveryColors)
            {
                if (GameDataJson.Read<LiveryColorsVO>(entry) is { Name: { } name } colors)
                {
                    stores.DefaultLiveries[name.ToUpperInvariant()] = colors.Colors ?? [];
                }
            }
        }

        AddAll(data, "Liveries", stores.LiveryModel);
    }

    // A record id the store already holds is not expected in a reply; the first one stays.
    private static void AddAll<T>(JsonObject data, string key, DataModel<T> store)
        where T : IIdentifiableVO
    {
        if (data[key] is not JsonArray entries)
        {
            return;
        }

        foreach (var entry in entries)
        {
            if (GameDataJson.Read<T>(entry) is { } record && store.Get().All(r => r.Id != record.Id))
            {
                store.Add(record);
            }
        }
    }
}
