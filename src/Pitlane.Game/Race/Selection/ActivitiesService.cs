using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression.Tracks;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// What the backend schedules for the player to race: the daily races, the circuits open for
/// practice, the weekly sprint and endurance races and the daily and weekly challenge races; the
/// cups and race points per division and place; the launches of every race mode; the challenge
/// progress inside the player's save; and the played-races file, which it alone reads and writes.
/// </summary>
public sealed class ActivitiesService : Singleton<ActivitiesService>
{
    /// <summary>The local file of the races the player has run: circuit id to played flag.</summary>
    public const string RacePlayedFile = "racePlayed";

    public const int TutorialSprintCircuit = 17;

    public List<int>? activeDailyRaces;
    public List<int>? nextDailyRaces;
    public List<int>? weeklySprintRaces;
    public List<int>? weeklyEnduranceRaces;
    public List<ChallengeRace> dailyChallenges = [];
    public List<ChallengeRace> weeklyChallenges = [];
    public double generationDate;

    /// <summary>Circuit id to played flag; none until the first activities record has been applied.</summary>
    public Dictionary<int, bool>? racePlayed;

    /// <summary>The race choice panel of the headquarters, which registers itself here.</summary>
    public Component? raceChoicePanel;

    /// <summary>Race points per 0-based finishing place of a sprint race; the load-all reply replaces them.</summary>
    public List<int> RacePointsPerPositionSprint = [.. RaceResultPanel.DefaultSprintPoints];

    /// <summary>Race points per 0-based finishing place of an endurance race.</summary>
    public List<int> RacePointsPerPositionEndurance = [.. RaceResultPanel.DefaultEndurancePoints];

    /// <summary>League points won on a win, per global division minus one.</summary>
    public List<int> CupsWinPerDivision = [];

    /// <summary>League points lost on a loss (negative), per global division minus one.</summary>
    public List<int> CupsLosePerDivision = [];

    /// <summary>The GT category of the current daily race's imposed car, sent with the opponents request.</summary>
    public int dailyCategory;

    public int clickedDailyRaceIndex = -1;

    public int currentDailyIndex = -1;

    private JsonObject? m_pendingSave;
    private EventDelegate<OnDailyReset>? m_onDailyReset;

    /// <summary>A reply without errors to the activities request has arrived.</summary>
    public bool Loaded { get; private set; }

    /// <summary>A record has been applied.</summary>
    public bool loadFinished { get; private set; }

    public int DailyCategory { get => dailyCategory; set => dailyCategory = value; }

    public int ClickedDailyRaceIndex { get => clickedDailyRaceIndex; set => clickedDailyRaceIndex = value; }

    /// <summary>
    /// The special race being run: the daily challenge of the last daily launch, or the weekly
    /// challenge of a season launch. The versus card, the results and the race screen read it; it
    /// never points into a newer, shorter list.
    /// </summary>
    public ChallengeRace? CurrentSpecialRace { get; private set; }

    /// <summary>The "activities" record last applied.</summary>
    public JsonObject? Activities { get; private set; }

    /// <summary>The circuits by id; the game data's unless a test gives its own.</summary>
    public Func<IReadOnlyDictionary<int, CircuitVO>> Circuits { get; set; } =
        () => ApplicationManager.instance?.CircuitModel ?? new Dictionary<int, CircuitVO>();

    /// <summary>The draw of the random launches; presentation randomness, never the race's own.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Asks the backend for the day's activities.</summary>
    public void GetActivities()
    {
        var request = new ScriptRequest("ActivitiesService").Set("serviceID", "GetActivities");
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                BackendEnvironment.Log.Error("Error to get Activities : " + reply.ErrorsJson);
                return;
            }

            LoadActivities(reply.ScriptData.Node);
            BackendEnvironment.Log.Info("Response : " + reply.ScriptData.Node.ToJsonString());
            Loaded = true;
        });
    }

    /// <summary>
    /// Applies an activities record; a record without a date, or with the date already held,
    /// changes nothing. The played-races table follows the new daily list at once, and saved
    /// challenge progress waiting for this date comes back.
    /// </summary>
    public void LoadActivities(JsonObject? record)
    {
        if (record is null || KeyedData.Double(record, "Date") is not double date || date == generationDate)
        {
            return;
        }

        var data = BackendRecord.Wrap(record);
        generationDate = date;
        Activities = record;
        activeDailyRaces = data.GetIntList("dailyRaces")?.ToList() ?? [];
        nextDailyRaces = data.GetIntList("practice")?.ToList() ?? [];
        if (record.ContainsKey("weeklySprintRaces"))
        {
            weeklySprintRaces = data.GetIntList("weeklySprintRaces")?.ToList() ?? [];
            weeklyEnduranceRaces = data.GetIntList("weeklyEnduRaces")?.ToList() ?? [];
        }

        dailyChallenges = ReadChallenges(record["dailyChallenges"] as JsonArray);
        weeklyChallenges = ReadChallenges(record["weeklyChallenges"] as JsonArray);
        loadFinished = true;
        LoadRacesProgress();
        if (m_pendingSave is not null)
        {
            ApplyChallengeSaveData(m_pendingSave);
        }

        EventService.Instance?.TriggerEvent(new OnActivitiesLoadFinished());
    }

    /// <summary>The challenge progress for the player save; none without daily challenge races.</summary>
    public JsonObject? GetChallengeSaveData()
    {
        if (dailyChallenges.Count == 0)
        {
            return null;
        }

        return new JsonObject
        {
            ["dailyChallenges"] = Entries(dailyChallenges),
            ["weeklyChallenges"] = Entries(weeklyChallenges),
            ["genDate"] = generationDate,
            ["weekDate"] = GameWeekStart(generationDate),
        };

        static JsonArray Entries(List<ChallengeRace> races) =>
            [.. races.Select(r => (JsonNode)new JsonObject { ["ID"] = r.ID, ["completed"] = r.completed, ["collected"] = r.collected })];
    }

    /// <summary>
    /// Restores saved challenge progress: the daily flags when the save is of the activities held,
    /// the weekly flags when it is of the same game week. Before any activities it waits for them.
    /// </summary>
    public void LoadChallengeSaveData(JsonObject? saved)
    {
        m_pendingSave = saved;
        if (saved is not null && loadFinished)
        {
            ApplyChallengeSaveData(saved);
        }
    }

    // The save waits until it meets the activities it was made with: the daily flags for the same
    // generation date, the weekly ones for the same game week.
    private void ApplyChallengeSaveData(JsonObject saved)
    {
        var matched = false;
        if (KeyedData.Double(saved, "genDate") is double genDate && genDate == generationDate)
        {
            Restore(saved["dailyChallenges"] as JsonArray, dailyChallenges);
            matched = true;
        }

        if (KeyedData.Double(saved, "weekDate") is double week && week == GameWeekStart(generationDate))
        {
            Restore(saved["weeklyChallenges"] as JsonArray, weeklyChallenges);
            matched = true;
        }

        if (matched)
        {
            m_pendingSave = null;
        }

        static void Restore(JsonArray? entries, List<ChallengeRace> races)
        {
            foreach (var entry in entries?.OfType<JsonObject>() ?? [])
            {
                var id = KeyedData.Text(entry, "ID");
                if (races.FirstOrDefault(r => r.ID == id) is not { } race)
                {
                    continue;
                }

                if (entry["completed"] is JsonValue c && c.TryGetValue<bool>(out var completed))
                {
                    race.completed = completed;
                }

                if (entry["collected"] is JsonValue k && k.TryGetValue<bool>(out var collected))
                {
                    race.collected = collected;
                }
            }
        }
    }

    /// <summary>
    /// The start of the game week holding a game date (ms since 1970 UTC): the Monday at 05:00
    /// UTC at or before it, in the same unit; 0 for no date.
    /// </summary>
    public static double GameWeekStart(double dateMs)
    {
        if (dateMs <= 0)
        {
            return 0;
        }

        var shifted = DateTime.UnixEpoch.AddMilliseconds(dateMs).AddHours(-5);
        var monday = shifted.Date.AddDays(-Tools.DayToInt((int)shifted.DayOfWeek)).AddHours(5);
        return (monday - DateTime.UnixEpoch).TotalMilliseconds;
    }

    public bool IsPracticeAvailable(int circuitId) => nextDailyRaces?.Contains(circuitId) ?? false;

    public bool IsRaceAvailable(int circuitId) =>
        (activeDailyRaces?.Contains(circuitId) ?? false)
        || (weeklySprintRaces?.Contains(circuitId) ?? false)
        || (weeklyEnduranceRaces?.Contains(circuitId) ?? false);

    public bool RacePlayed(int circuitId) => racePlayed is not null && racePlayed.TryGetValue(circuitId, out var played) && played;

    /// <summary>Reads the played-races file and adds every daily race it lacks as not played; writes it back.</summary>
    public void LoadRacesProgress()
    {
        if (activeDailyRaces is null)
        {
            return;
        }

        racePlayed = ReadPlayedFile();
        foreach (var id in activeDailyRaces)
        {
            racePlayed.TryAdd(id, false);
        }

        SavePlayedFile(racePlayed);
    }

    /// <summary>Marks a circuit as run in the played-races file (read, changed, written), when the table holds it.</summary>
    public bool MarkRaceAsPlayed(int circuitId)
    {
        var table = ReadPlayedFile();
        foreach (var (id, played) in racePlayed ?? [])
        {
            table.TryAdd(id, played);
        }

        racePlayed = table;
        if (!table.ContainsKey(circuitId))
        {
            return false;
        }

        table[circuitId] = true;
        SavePlayedFile(table);
        return true;
    }

    /// <summary>The played-races file as a table; a missing or broken file is an empty one.</summary>
    public static Dictionary<int, bool> ReadPlayedFile()
    {
        var table = new Dictionary<int, bool>();
        JsonObject? stored;
        try
        {
            stored = Tools.ReadDataFromJsonFile<JsonObject>(RacePlayedFile);
        }
        catch (JsonException e)
        {
            Log.Warning("The played races file cannot be read: " + e.Message);
            stored = null;
        }

        foreach (var (key, value) in stored ?? [])
        {
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && value is JsonValue v && v.TryGetValue<bool>(out var played))
            {
                table[id] = played;
            }
        }

        return table;
    }

    private static void SavePlayedFile(Dictionary<int, bool> table)
    {
        var record = new JsonObject();
        foreach (var (id, played) in table.OrderBy(p => p.Key))
        {
            record[id.ToString(CultureInfo.InvariantCulture)] = played;
        }

        Tools.SaveDataToJsonFile(record, RacePlayedFile);
    }

    /// <summary>
    /// Circuits a random launch may draw: available, not of the excluded type, and open at the level
    /// by the world map's rule, so no launch sends the team to a circuit the level track still has a
    /// level away.
    /// </summary>
    public static List<CircuitVO> LaunchCandidates(IEnumerable<CircuitVO> circuits, int excludedType, int playerLevel, IEnumerable<Milestone> levelMilestones)
    {
        var milestones = levelMilestones.ToList();
        return [.. circuits.Where(c => c.Type != excludedType && c.Available != 0 && CircuitUnlock.LockedAt(c, playerLevel, milestones) is null).OrderBy(c => c.Id)];
    }

    /// <summary>
    /// The circuit of a sprint launch: circuit 17 at the tutorial's endurance step, else one
    /// candidate drawn evenly; none when there is nothing to draw from.
    /// </summary>
    public static CircuitVO? PickSprintCircuit(IReadOnlyList<CircuitVO> candidates, int tutorialState, Random random)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(random);
        if (tutorialState == (int)TutorialState.HQ_SELECT_ENDURANCE)
        {
            return candidates.Where(c => c.Id == TutorialSprintCircuit).Cast<CircuitVO?>().FirstOrDefault();
        }

        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    /// <summary>A random sprint race; false (with the reason shown) when no circuit can be drawn.</summary>
    public bool LaunchRandomSprintRace(RaceStartMenu panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var users = UserService.Instance;
        var state = users.GetUserTutorialState();
        var candidates = LaunchCandidates(Circuits().Values, 1, users.PlayerLevel, LevelProgressionController.m_milestones);
        if (PickSprintCircuit(candidates, state, Random) is not { } circuit)
        {
            return Refuse(panel, "RaceStart.NoCircuit", "No circuit is open for this race yet.");
        }

        Launch(panel, circuit);
        AdvanceTutorialAfterSprint(state);
        return true;
    }

    /// <summary>A random endurance race; false (with the reason shown) when no circuit can be drawn.</summary>
    public bool LaunchRandomEnduranceRace(RaceStartMenu panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var candidates = LaunchCandidates(Circuits().Values, 0, UserService.Instance.PlayerLevel, LevelProgressionController.m_milestones);
        if (candidates.Count == 0)
        {
            return Refuse(panel, "RaceStart.NoCircuit", "No circuit is open for this race yet.");
        }

        Launch(panel, candidates[Random.Next(candidates.Count)]);
        return true;
    }

    /// <summary>That circuit as a sprint launch (a world-map pin, a tutorial step).</summary>
    public bool LaunchSpecificRace(RaceStartMenu panel, int circuitId)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!Circuits().TryGetValue(circuitId, out var circuit))
        {
            return Refuse(panel, "RaceStart.NoCircuit", "No circuit is open for this race yet.");
        }

        var state = UserService.Instance.GetUserTutorialState();
        Launch(panel, circuit);
        AdvanceTutorialAfterSprint(state);
        return true;
    }

    /// <summary>The daily challenge race of that index, with its imposed car.</summary>
    public bool LaunchDailyRace(RaceStartMenu panel, int index)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (index < 0 || index >= dailyChallenges.Count)
        {
            return Refuse(panel, "RaceStart.NoDailyRace", "This daily race is over.");
        }

        var race = dailyChallenges[index];
        var car = race.carRestriction >= 0 ? DatabaseService.Instance.GetNewItemFromDB(race.carRestriction, 1, 1) : null;
        if (car is null || !Circuits().TryGetValue(race.circuitID, out var circuit))
        {
            return Refuse(panel, "RaceStart.NoDailyCar", "This daily race has no car to race.");
        }

        currentDailyIndex = index;
        CurrentSpecialRace = race;
        DailyCategory = car.gTcategory;
        panel.ForceCar(car);
        SceneTransitionController.Instance.CircuitID = circuit.Id;
        panel.PopulatePanel(circuit, RaceType.RACE, false, false, false);
        return true;
    }

    /// <summary>The first weekly challenge race.</summary>
    public bool LaunchSeasonRace(RaceStartMenu panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (weeklyChallenges.Count == 0 || !Circuits().TryGetValue(weeklyChallenges[0].circuitID, out var circuit))
        {
            return Refuse(panel, "RaceStart.NoSeasonRace", "There is no season race this week.");
        }

        CurrentSpecialRace = weeklyChallenges[0];
        Launch(panel, circuit);
        return true;
    }

    /// <summary>The special race being run (see <see cref="CurrentSpecialRace"/>); none before any special launch.</summary>
    public ChallengeRace? GetCurentDailyRace() => CurrentSpecialRace;

    /// <summary>Builds an older challenge of a kind the game knows; any other name gives none.</summary>
    public static Challenge? GSDataToChallenge(JsonObject record) => Challenge.FromRecord(record);

    /// <summary>A challenge race from a record naming a known challenge kind in "type".</summary>
    public static ChallengeRace? GSDataToDailyRace(JsonObject record) =>
        Challenge.KindOf(record) is null ? null : new ChallengeRace(record);

    private static void Launch(RaceStartMenu panel, CircuitVO circuit)
    {
        panel.PopulatePanel(circuit, RaceType.RACE, false, false, false);
        SceneTransitionController.Instance.CircuitID = circuit.Id;
    }

    private static void AdvanceTutorialAfterSprint(int stateAtLaunch)
    {
        if (stateAtLaunch == (int)TutorialState.HQ_SELECT_ENDURANCE && UserService.Instance.GetUserTutorialState() == stateAtLaunch)
        {
            UserService.Instance.IncrementTutorialStep();
        }
    }

    private static bool Refuse(RaceStartMenu panel, string key, string fallback)
    {
        panel.Refuse(GameTexts.Get(key, fallback));
        return false;
    }

    private static List<ChallengeRace> ReadChallenges(JsonArray? records)
    {
        var races = new List<ChallengeRace>();
        foreach (var record in records?.OfType<JsonObject>() ?? [])
        {
            try
            {
                races.Add(new ChallengeRace(record));
            }
            catch (FormatException e)
            {
                Log.Warning("A challenge race cannot be read: " + e.Message);
            }
        }

        return races;
    }

    protected override void Awake()
    {
        Objects.KeepAcrossScenes(this);
        currentDailyIndex = -1;
        m_onDailyReset = _ => GetActivities();
        RegisterListeners();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (m_onDailyReset is not null)
        {
            EventService.Instance?.RemoveListener(m_onDailyReset);
        }
    }

    // The event bus is emptied on the way into and out of a race: the reset handler comes back with every scene.
    private void OnSceneLoaded(Engine.Scene scene, LoadMode mode) => RegisterListeners();

    private void RegisterListeners()
    {
        if (m_onDailyReset is not null && EventService.Instance is { } events && !events.HasListener(m_onDailyReset))
        {
            events.AddListener(m_onDailyReset);
        }
    }
}
