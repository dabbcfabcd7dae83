/*
 * Holds in memory the tables that a boot fills from one JSON record, along with the circuits, the
 * player's profile and a flag for a finished load. FillFrom routes the record: the two
 * configuration models are replaced whole, while the list tables go through AddAll into stores
 * created with this object. It leaves the circuits, the profile and the flag alone, so the calling
 * code has to set those itself.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Backend;

/// <summary>
/// The game's tuning tables, the circuits and the player's race profile as the boot fills them;
/// the application manager takes them over once it holds the stores itself.
/// </summary>
public sealed class GameDataStores
{
    public RaceModel RaceModel { get; set; } = new();

    public PushToPassModel PushToPassModel { get; set; } = new();

    public CarModel CarModel { get; } = new();

    public DriverModel DriverModel { get; } = new();

    public TireModel TireModel { get; } = new();

    public WeatherModel WeatherModel { get; } = new();

    public WeatherConfigurationModel WeatherConfigurationModel { get; } = new();

    public WeatherTyreSelectionModel WeatherTyreSelectionModel { get; } = new();

    public AeroSetupsModel AeroSetupsModel { get; } = new();

    public SuspensionSetupsModel SuspensionSetupsModel { get; } = new();

    public TireSetupsModel TireSetupsModel { get; } = new();

    public AIModel AIModel { get; } = new();

    public DriveModeModel DriveModeModel { get; } = new();

    public LiveryModel LiveryModel { get; } = new();

    /// <summary>Default liveries by upper-case name.</summary>
    public Dictionary<string, List<int>> DefaultLiveries { get; } = new(StringComparer.Ordinal);

    /// <summary>The circuits in file order.</summary>
    public List<CircuitVO> CircuitModel { get; } = [];

    public PlayerModel PlayerModel { get; set; } = new();

    /// <summary>Set once the whole boot load has gone through.</summary>
    public bool finishedLoading { get; set; }

    /// <summary>
    /// FindIndex gives -1 when no circuit has the id, and the pattern turns that into null; if two
    /// circuits share an id, the earlier one in the list is returned.
    /// </summary>
    public CircuitVO? GetCircuit(int id) => CircuitModel.FindIndex(c => c.Id == id) is var i and >= 0 ? CircuitModel[i] : null;

    /// <summary>Routes the "Data" record of the game-data reply into the stores; a missing key leaves its store as it was.</summary>
    public void FillFrom(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data["Configs"] is JsonObject configs)
        {
            // The model is swapped only when the record is an object and reads to something
            // non-null. A reference taken before the swap keeps pointing at the old model.
            if (configs["Race"] is JsonObject race && GameDataJson.Read<RaceModel>(race) is { } raceModel)
            {
                RaceModel = raceModel;
            }

            if (configs["PushToPass"] is JsonObject push && GameDataJson.Read<PushToPassModel>(push) is { } pushModel)
            {
                PushToPassModel = pushModel;
            }
        }

        AddAll(data, "Cars", CarModel);
        AddAll(data, "Drivers", DriverModel);
        AddAll(data, "Tires", TireModel);
        AddAll(data, "Weather", WeatherModel);
        AddAll(data, "WeatherConfiguration", WeatherConfigurationModel);
        AddAll(data, "WeatherTyreSelection", WeatherTyreSelectionModel);
        AddAll(data, "AeroSetups", AeroSetupsModel);
        AddAll(data, "SuspensionSetups", SuspensionSetupsModel);
        AddAll(data, "TireSetups", TireSetupsModel);
        AddAll(data, "AIs", AIModel);
        AddAll(data, "DriveModes", DriveModeModel);
        if (data["LiveryColors"] is JsonArray liveryColors)
        {
            foreach (var entry in liveryColors)
            {
                if (GameDataJson.Read<LiveryColorsVO>(entry) is { Name: { } name } colors)
                {
                    // The indexer overwrites, so "Red" and "RED" both land under "RED" and the
                    // later entry wins. Keys compare ordinally, so a lookup must upper-case the
                    // name the same way. An entry without colours stores an empty list, not null.
                    DefaultLiveries[name.ToUpperInvariant()] = colors.Colors ?? [];
                }
            }
        }

        AddAll(data, "Liveries", LiveryModel);
    }

    private static void AddAll<T>(JsonObject data, string key, DataModel<T> store)
        where T : IIdentifiableVO
    {
        // A missing key, a JSON null and a value of another kind all fail this test and leave the
        // store untouched.
        if (data[key] is not JsonArray entries)
        {
            return;
        }

        foreach (var entry in entries)
        {
            // An entry that reads to null is skipped, and the rest still go in, in array order.
            if (GameDataJson.Read<T>(entry) is { } record)
            {
                store.Add(record);
            }
        }
    }
}
