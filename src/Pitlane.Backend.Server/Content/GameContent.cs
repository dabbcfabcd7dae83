using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// The game content the backend serves, read once from the JSON files of its data folder: the
/// tuning tables of "GetGameData", the card catalogue and level tables, the load-all constants and
/// a new player's starting values, the pools the daily activities are drawn from, the opponent bots
/// and the scripted tutorial opponents, the shop, the booster tables, the league reward maps, the
/// connection calendar weeks, the race reward tables, the level curve, and the shipped circuits. Every file is checked by
/// <see cref="ContentValidator"/> when it is loaded.
/// </summary>
public sealed class GameContent
{
    public const string GameDataFile = "GameData.json";
    public const string CatalogueFile = "Catalogue.json";
    public const string CardSimulatorFile = "CardSimulator.json";
    public const string ConstantsFile = "Constants.json";
    public const string NewPlayerFile = "NewPlayer.json";
    public const string ActivitiesFile = "Activities.json";
    public const string BotsFile = "Bots.json";
    public const string TutoOpponentsFile = "TutoOpponents.json";
    public const string ConfigurationFile = "Configuration.json";
    public const string ShopFile = "Shop.json";
    public const string BoostersFile = "Boosters.json";
    public const string LeagueRewardsFile = "LeagueRewards.json";
    public const string CalendarWeeksFile = "CalendarWeeks.json";
    public const string RaceRewardsFile = "RaceRewards.json";
    public const string ProgressionFile = "Progression.json";
    public const string QuestsFile = "Quests.json";
    public const string RacePassFile = "RacePass.json";
    public const string MilestonesFile = "Milestones.json";

    /// <summary>The shipped circuits file, as the game's data folder holds it.</summary>
    public const string CircuitsFileName = "Circuits.json";

    /// <summary>The tables of the game-data reply, in the order the game reads them.</summary>
    public static readonly IReadOnlyList<string> GameDataTables =
    [
        "Cars", "Drivers", "Tires", "Weather", "WeatherConfiguration", "WeatherTyreSelection", "AeroSetups",
        "SuspensionSetups", "TireSetups", "AIs", "DriveModes", "LiveryColors", "Liveries",
    ];

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    public required JsonObject GameData { get; init; }

    public required JsonArray Catalogue { get; init; }

    public required JsonObject CardSimulator { get; init; }

    public required JsonObject Constants { get; init; }

    public required JsonObject NewPlayer { get; init; }

    public required JsonObject Activities { get; init; }

    public required JsonArray Bots { get; init; }

    public required JsonObject TutoOpponents { get; init; }

    public required JsonObject Configuration { get; init; }

    public required JsonObject Shop { get; init; }

    public required JsonObject Boosters { get; init; }

    public required JsonArray LeagueRewards { get; init; }

    public required JsonObject CalendarWeeks { get; init; }

    public required JsonObject RaceRewards { get; init; }

    /// <summary>The level curve: the experience each level begins at and its daily experience limit.</summary>
    public JsonObject Progression { get; init; } = [];

    /// <summary>The daily and weekly quest pools, the quest-point booster cycle and the reroll price.</summary>
    public JsonObject Quests { get; init; } = [];

    /// <summary>The race pass ladder of a season: free and premium steps, tier size and price, the cash bank.</summary>
    public JsonObject RacePass { get; init; } = [];

    /// <summary>What each step of the level and league tracks pays or unlocks ("levels", "league").</summary>
    public JsonObject Milestones { get; init; } = [];

    /// <summary>
    /// The server's developer switch (<c>--dev</c> of the server process): developer requests such as
    /// "TestService"/"UpdateLeague" are refused without it.
    /// </summary>
    public bool Developer { get; set; }

    /// <summary>The circuit records, or null when no circuits file was found.</summary>
    public JsonArray? Circuits { get; init; }

    /// <summary>What the validator found when the content was loaded (bad records are already left out).</summary>
    public IReadOnlyList<ContentProblem> Problems { get; private set; } = [];

    /// <summary>The folder holding the content next to the running program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// The circuits file: the path given, else "Circuits.json" in the game's data folder next to the
    /// program, next to the program itself, or in the content folder; null when none exists.
    /// </summary>
    public static string? FindCircuitsFile(string contentFolder, string? circuitsPath = null)
    {
        if (circuitsPath is not null) return File.Exists(circuitsPath) ? circuitsPath : null;
        foreach (var candidate in new[] { Path.Combine(AppContext.BaseDirectory, "data", CircuitsFileName), Path.Combine(AppContext.BaseDirectory, CircuitsFileName), Path.Combine(contentFolder, CircuitsFileName) })
        {
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Reads every content file of <paramref name="folder"/>. A missing or unreadable file fails the
    /// load with its name; records the validator rejects are logged and left out, so one bad record
    /// never stops the whole content.
    /// </summary>
    public static GameContent Load(string folder, string? circuitsPath = null, ILogger? logger = null)
    {
        logger ??= NullLogger.Instance;
        var circuitsFile = FindCircuitsFile(folder, circuitsPath);
        if (circuitsFile is null) logger.LogWarning("No circuits file found; \"GetCircuitsData\" will answer with an error");
        var content = new GameContent
        {
            GameData = ReadObject(folder, GameDataFile),
            Catalogue = ReadArray(folder, CatalogueFile),
            CardSimulator = ReadObject(folder, CardSimulatorFile),
            Constants = ReadObject(folder, ConstantsFile),
            NewPlayer = ReadObject(folder, NewPlayerFile),
            Activities = ReadObject(folder, ActivitiesFile),
            Bots = ReadArray(folder, BotsFile),
            TutoOpponents = ReadObject(folder, TutoOpponentsFile),
            Configuration = ReadObject(folder, ConfigurationFile),
            Shop = ReadObject(folder, ShopFile),
            Boosters = ReadObject(folder, BoostersFile),
            LeagueRewards = ReadArray(folder, LeagueRewardsFile),
            CalendarWeeks = ReadObject(folder, CalendarWeeksFile),
            RaceRewards = ReadObject(folder, RaceRewardsFile),
            Progression = ReadObject(folder, ProgressionFile),
            Quests = ReadObject(folder, QuestsFile),
            RacePass = ReadObject(folder, RacePassFile),
            Milestones = ReadObject(folder, MilestonesFile),
            Circuits = circuitsFile is null ? null : ReadCircuits(circuitsFile),
        };
        content.Check(logger);
        return content;
    }

    /// <summary>Runs the validator, leaves out the records it rejects and keeps its findings.</summary>
    public void Check(ILogger? logger = null)
    {
        var problems = ContentValidator.Validate(this);
        foreach (var problem in problems) (logger ?? NullLogger.Instance).LogError("Game content: {Problem}", problem.ToString());
        ContentValidator.RemoveRejected(this, problems);
        Problems = problems;
    }

    private static JsonNode Read(string path)
    {
        try
        {
            // Read as bytes: the circuits file is megabytes, never worth turning into a string first.
            using var file = File.OpenRead(path);
            return JsonNode.Parse(file, documentOptions: ReadOptions) ?? throw new InvalidDataException($"{Path.GetFileName(path)} is empty");
        }
        catch (JsonException bad)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is not valid JSON: {bad.Message}", bad);
        }
    }

    private static JsonObject ReadObject(string folder, string file) =>
        Read(Path.Combine(folder, file)) as JsonObject ?? throw new InvalidDataException($"{file} must hold one JSON object");

    private static JsonArray ReadArray(string folder, string file) =>
        Read(Path.Combine(folder, file)) as JsonArray ?? throw new InvalidDataException($"{file} must hold one JSON array");

    private static JsonArray ReadCircuits(string path) =>
        Read(path) as JsonArray ?? throw new InvalidDataException($"{Path.GetFileName(path)} must hold one JSON array of circuits");
}
