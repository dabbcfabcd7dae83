using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The race a circuit scene runs: the race model with its game data and services, the player's
/// race profile and the device. The headquarters (or a launcher) sets <see cref="Current"/> before
/// the circuit scene loads; the race scene root takes it from there.
/// </summary>
public sealed class RaceSession
{
    public RaceSession(RaceModel raceModel, PlayerModel playerModel)
    {
        RaceModel = raceModel;
        PlayerModel = playerModel;
        raceModel.PlayerModel = playerModel;
    }

    /// <summary>The race the next circuit scene runs.</summary>
    public static RaceSession? Current { get; set; }

    public RaceModel RaceModel { get; }

    public PlayerModel PlayerModel { get; }

    public IRaceDevice? Device { get; init; }

    public Action<string> ReturnToHeadquarters { get; init; } = _ => { };

    /// <summary>
    /// What the garage tells when it starts a tutorial race: the first race's start menu (or, with
    /// none, the confirmation itself). Unset, the garage waits for a confirmation from elsewhere.
    /// </summary>
    public Action<EventService>? TutoMatchmakingDone { get; set; }

    /// <summary>Simulated seconds the garage waits for a match.</summary>
    public float MatchTimeout { get; init; } = 60f;

    /// <summary>Simulated seconds a lap may take at most before the cars still out are ended.</summary>
    public float SimulatedSecondsPerLapLimit { get; init; } = 300f;

    /// <summary>Where a developer fixture opens the race: "grid" (the start grid), "race" (just after the start), "lap2", "pitbox" (the player's first car at its pit box) or "pit-passed" (that car past its pit entrance on the lap before the last, a stop ordered at the end of its entry window); null from the start.</summary>
    public string? OpenAt { get; init; }

    /// <summary>A developer fixture's camera at the opening: "far" (the orbit at its farthest) or "top" (the top view); null for the orbit as it is.</summary>
    public string? OpenCamera { get; init; }

    /// <summary>A developer fixture stops the race where it opens, so the shot stays for a picture.</summary>
    public bool HoldAtOpening { get; init; }

    /// <summary>A developer fixture's frame-time probe: frames uncapped and their times logged every 600 frames.</summary>
    public bool FrameTimes { get; init; }

    /// <summary>A developer fixture switches between the orbit and the top view every this many frames once the race opens (0 never), to time the switches.</summary>
    public int TopViewEvery { get; init; }

    /// <summary>A developer fixture's weather for the whole race (a <see cref="Simulation.Weather"/> number), or null for the circuit's own.</summary>
    public int? ForcedWeather { get; init; }

    /// <summary>
    /// A local race of the player against computer teams, from a player record: "id", "name",
    /// "leaguePoints", "league", "level", "laps" (0 keeps the circuit's), "cars" and "drivers"
    /// (card ids, two of each at most, the first two selected), "gameMode" ("RACE" by default), and
    /// for developer fixtures "openAt" ("grid", "race", "lap2" or "pitbox"), "weather" (a weather name),
    /// "frameTimes" (true: frames uncapped and timed), "topViewEvery" (frames between switches of the
    /// orbit and the top view) and "rival" ("name" and "flag" of a human rival).
    /// The computer teams fill the rest of the grid, as the backend's opponents would, except in
    /// free practice, which the player's cars run alone.
    /// </summary>
    public static RaceSession LocalRace(JsonObject player, RaceTables tables, RaceModel raceModel, int seed = 1)
    {
        var profile = new PlayerModel
        {
            Id = Text(player, "id") ?? "player",
            Name = Text(player, "name") ?? "Player",
            LeaguePoints = Int(player, "leaguePoints"),
            League = Int(player, "league"),
            Level = Int(player, "level"),
            GameMode = Enum.TryParse<GameMode>(Text(player, "gameMode"), true, out var mode) ? mode : GameMode.RACE,
            TutoStep = -1,
        };
        profile.PracticeMode = profile.GameMode == GameMode.FREEPRACTICE;
        var cars = Ids(player, "cars", tables.CarModel.GetList().Select(c => c.Id));
        var drivers = Ids(player, "drivers", FreeDrivers(tables), take: PlayerModel.MAX_PLAYER_CARS);
        for (var i = 0; i < PlayerModel.MAX_PLAYER_CARS; i++)
        {
            var car = cars[Math.Min(i, cars.Count - 1)];
            var driver = drivers[Math.Min(i, drivers.Count - 1)];
            if (profile.Cars.All(c => c.CarId != car))
            {
                profile.Cars.Add(new PlayerCar { CarId = car, Level = 1 });
            }

            if (profile.Drivers.All(d => d.DriverId != driver))
            {
                profile.Drivers.Add(new PlayerDriver { DriverId = driver, Level = 1 });
            }

            profile.SelectedCars[i] = car;
            profile.SelectedDrivers[i] = driver;
        }

        raceModel.Tables = tables;
        raceModel.Participants.Clear();
        raceModel.SetupRandom = new SimRandom(seed);
        var weather = Text(player, "weather") is { } forced && Enum.TryParse<Weather>(forced, true, out var w) ? (int)w : (int?)null;
        var session = new RaceSession(raceModel, profile)
        {
            OpenAt = Text(player, "openAt"),
            OpenCamera = Text(player, "camera"),
            HoldAtOpening = player["hold"] is JsonValue hold && hold.TryGetValue<bool>(out var held) && held,
            ForcedWeather = weather,
            FrameTimes = player["frameTimes"] is JsonValue probe && probe.TryGetValue<bool>(out var on) && on,
            TopViewEvery = Math.Max(0, Int(player, "topViewEvery")),
        };
        var local = raceModel.FillPlayerStruct(profile, null);
        raceModel.Participants[local.Id] = local;
        if (profile.GameMode != GameMode.FREEPRACTICE)
        {
            // Free practice is the player's cars alone: the start panel asks for no opponents then.
            raceModel.GenerateAIs(RaceModel.MaxCars - local.Cars.Count, null, raceModel.SetupRandom);
        }

        if (player["rival"] is JsonObject rival && raceModel.Participants.Values.FirstOrDefault(p => p.Id != local.Id) is { } duel)
        {
            // A developer fixture's human rival: the first computer team, under the given name and flag.
            duel.Type = PlayerType.Real;
            duel.Name = Text(rival, "name") ?? duel.Name;
            duel.Flag = Text(rival, "flag") ?? duel.Flag;
            profile.OpponentId = duel.Id;
            profile.OpponentName = duel.Name;
        }

        // The circuit decides the laps unless the record asks for its own number.
        var laps = Int(player, "laps");
        raceModel.Options.FixedLapNb = laps > 0;
        raceModel.Options.LapNb = laps;
        return session;
    }

    /// <summary>A local race from a player fixture file's record and a game-data file (the backend's "GetGameData" form).</summary>
    public static RaceSession FromFixture(JsonObject player, string gameDataPath)
    {
        var (tables, raceModel) = RaceGameData.Read(File.ReadAllText(gameDataPath));
        if (player["scene"] is JsonObject scene)
        {
            raceModel.Services = FixtureServices(scene);
        }

        var session = LocalRace(player, tables, raceModel);
        session.TutoMatchmakingDone = Hud.TutoRaceStartMenu.TutorialRaceStarted;
        return session;
    }

    /// <summary>
    /// Fills the card catalogue from the file beside a fixture race's game data when no backend
    /// sent one, and returns the cards it holds. The race's cars are cards: without it the drivers
    /// panel asked for the picture of a car the game did not know and showed a placeholder.
    /// </summary>
    public static int LoadFixtureCatalogue(string gameDataPath)
    {
        // Made before the circuit scene loads, it must outlive that load as the boot's does.
        var catalogue = Cards.DatabaseService.Instance;
        Engine.Objects.KeepAcrossScenes(catalogue);
        var path = Path.Combine(Path.GetDirectoryName(gameDataPath) ?? "", "Catalogue.json");
        if (catalogue.Database.Count == 0 && File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonArray records)
        {
            catalogue.LoadCatalogue(records);
        }

        return catalogue.Database.Count;
    }

    /// <summary>
    /// What a fixture's "scene" values change in its race: "tutorialState" (the player's state,
    /// which the race may move on), "raceMode" (a <see cref="RaceMode"/> name) and "dailyObjective"
    /// (the finishing places a daily race asks for).
    /// </summary>
    private static RaceModelServices FixtureServices(JsonObject scene)
    {
        var tutorial = scene["tutorialState"] is JsonValue t && t.TryGetValue<int>(out var state) ? state : (int)Player.TutorialState.DONE;
        var mode = Enum.TryParse<RaceMode>(Text(scene, "raceMode"), true, out var m) ? m : default;
        var objective = scene["dailyObjective"] is JsonValue d && d.TryGetValue<int>(out var places) ? places : -1;
        return new RaceModelServices
        {
            TutorialState = () => tutorial,
            SetTutorialStep = step => tutorial = step,
            IncrementTutorialStep = () => tutorial++,
            LastRaceMode = mode,
            DailyRace = () => objective > 0 ? new Selection.ChallengeRace { winDetail = objective } : null,
        };
    }

    /// <summary>The race the application manager holds (set up by the race start panel), when it holds one.</summary>
    public static RaceSession? FromApplicationManager()
    {
        if (Backend.ApplicationManager.instance is not { RaceModel: { } raceModel } app)
        {
            return null;
        }

        raceModel.Tables = TablesOf(app);
        raceModel.Services = GameServices(app);
        raceModel.CardStats = new RaceCardStats(Cards.DatabaseService.Instance.GetNewItemFromDB);
        return new RaceSession(raceModel, app.PlayerModel) { TutoMatchmakingDone = Hud.TutoRaceStartMenu.TutorialRaceStarted };
    }

    /// <summary>
    /// The game data a race reads, from the application manager's tables. Without the weather
    /// configurations every race ran dry and the pit-stop choice offered the soft tyre twice.
    /// </summary>
    public static RaceTables TablesOf(Backend.ApplicationManager app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return new RaceTables
        {
            CarModel = app.CarModel,
            DriverModel = app.DriverModel,
            TireModel = app.TireModel,
            DriveModeModel = app.DriveModeModel,
            WeatherModel = app.WeatherModel,
            WeatherConfigurationModel = app.WeatherConfigurationModel,
            WeatherTyreSelectionModel = app.WeatherTyreSelectionModel,
            AIModel = app.AIModel,
            PushToPassModel = app.PushToPassModel,
        };
    }

    /// <summary>The level of the player's racing-crew building, 0 when it is not built.</summary>
    public static int PlayersRacingCrewLevel() => Player.UserService.Instance.BuildingLevels.GetValueOrDefault(Hq.Buildings.BuildingType.RACING_CREW);

    /// <summary>
    /// The game's own services for a race the headquarters or the boot launched: without them the
    /// race would read the tutorial as done and find no cards for its opponents.
    /// </summary>
    private static RaceModelServices GameServices(Backend.ApplicationManager app)
    {
        var catalogue = Cards.DatabaseService.Instance;
        return new RaceModelServices
        {
            TutorialState = () => Player.UserService.Instance.GetUserTutorialState(),
            RacingCrewLevel = PlayersRacingCrewLevel,
            IncrementTutorialStep = () => Player.UserService.Instance.IncrementTutorialStep(),
            SetTutorialStep = step => Player.UserService.Instance.SetTutorialStep(step),
            AdvanceTutorialFrom = state => Player.UserService.Instance.Advance(state),
            MoveToPlayersCamera = () => Tutorial.TutorialDirector.Current?.PresentPlayersCars() == true,
            Analytics = Backend.BackendEnvironment.Analytics,
            Backend = Backend.BackendEnvironment.Backend,
            LastRaceMode = SceneTransitionController.Instance.lastRaceMode,
            DailyRace = () => Selection.ActivitiesService.Instance.GetCurentDailyRace(),
            Circuit = id => app.CircuitModel.TryGetValue(id, out var circuit) ? circuit : null,
            CardName = id => catalogue.GetItemFromDB(id)?.Name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ConnectionCheck = followUp => Backend.LoadingService.Instance.CheckGSAvailable(followUp),
            CatalogueCards = type => catalogue.GetAllItemsByType(type, Cards.Subcategory.DEFAULT),
            ReadInventory = catalogue.ConvertAllFromGSData,
            PaintColorCount = Math.Max(1, Configuration.Instance.carPaintColors.Length),
            UsedLiveries = () => Player.UserService.Instance.User is { } user ? user.usedLiveries ?? new Dictionary<int, int>() : null,
            LiveryColors = id => Hq.Liveries.LiveryPaints.ColorsOf(id),
        };
    }

    private static List<int> Ids(JsonObject player, string key, IEnumerable<int> fallback, int take = 1)
    {
        var ids = player[key] is JsonArray list ? list.Select(n => n?.GetValue<int>() ?? 0).Where(id => id != 0).ToList() : [];
        if (ids.Count == 0)
        {
            ids = fallback.Where(id => id != 0).Take(take).ToList();
        }

        return ids.Count == 0 ? throw new InvalidDataException("the game data has no car or driver for the player") : ids;
    }

    /// <summary>
    /// The drivers a record without its own may seat: a team never seats one driver twice, and the
    /// computer teams fill the grid from the first records of their table, so the player's drivers
    /// are others than theirs; otherwise the standings showed the player's names beside the rival's.
    /// </summary>
    private static List<int> FreeDrivers(RaceTables tables)
    {
        var all = tables.DriverModel.GetList().Select(d => d.Id).Where(id => id != 0).ToList();
        var teams = (RaceModel.MaxCars - PlayerModel.MAX_PLAYER_CARS + 1) / 2;
        var grid = Enumerable.Range(1, teams).Where(tables.AIModel.Exists)
            .SelectMany(id => tables.AIModel.Get(id).DriversItemID ?? []).ToHashSet();
        var free = all.Where(id => !grid.Contains(id)).ToList();
        return free.Count >= PlayerModel.MAX_PLAYER_CARS ? free : all;
    }

    private static string? Text(JsonObject record, string key) =>
        record[key] is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;

    private static int Int(JsonObject record, string key) =>
        record[key] is JsonValue value && value.TryGetValue<int>(out var i) ? i : 0;
}
