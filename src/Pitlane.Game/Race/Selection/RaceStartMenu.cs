using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using static Pitlane.Game.Race.Selection.SelectionUi;

namespace Pitlane.Game.Race.Selection;

/// <summary>The kind of race step the start panel is filled for.</summary>
public enum RaceType
{
    DEFAULT = 0,
    PRACTICE = 1,
    QUALIFICATION = 2,
    RACE = 3,
}

/// <summary>Team logos by name; the first, None, is no logo.</summary>
public enum LOGO
{
    None = 0,
}

/// <summary>
/// The race start panel: shows the circuit about to be raced, checks the player can race, builds
/// the race profile, enters the player in the race model, asks for opponents, opens the versus
/// screen and, when its reveal is over, hands the set-up over and loads the circuit's scene.
/// </summary>
public sealed class RaceStartMenu : Component
{
    public enum StartType
    {
        race = 0,
        practice = 1,
        nearby = 2,
    }

    public const string NeedTeamText = "YOU NEED TO HAVE AN EQUIPPED DRIVER AND AN EQUIPPED CAR TO UNLOCK WORLD MAP";
    public const int LoadSteps = 7;

    public Button? exitButton;
    public SceneObject? m_practiceButton;
    public SceneObject? m_raceButton;
    public SceneObject? rank;
    public SceneObject? time;
    public SceneObject? laps;
    public SceneObject? m_tutoPanel;
    public SceneObject? loadingParent;
    public Label? raceName;
    public Label? raceStatus;
    public Label? airTemp;
    public Label? trackTemp;
    public Label? bestRank;
    public Label? bestLap;
    public Label? lapCount;
    public Image? raceScreenshot;
    public Image? flag;
    public Image? weatherImage;
    public Image? loadingBar;
    public ThreeStateController? tireStressController;
    public ThreeStateController? lengthController;
    public ThreeStateController? avgLapSpeedController;

    public CircuitVO raceData;
    public StartType startType;
    public string? matchGroup;
    public Item? forcedCar;

    private EventDelegate<OnVersusScreenOff>? m_onVersusScreenOff;
    private int m_search;

    // The race model of the running search, whose race a cancel calls off.
    private RaceModel? m_searchModel;
    private bool m_searching;

    /// <summary>The panel of the headquarters, while one is up.</summary>
    public static RaceStartMenu? Current => Objects.FindFirst<RaceStartMenu>(includeInactive: true) is { } menu && Objects.IsAlive(menu) ? menu : null;

    /// <summary>Told when a launch is refused, so whoever began it can start another.</summary>
    public event Action<string>? LaunchRefused;

    /// <summary>The circuit's scene load has started.</summary>
    public bool Loading { get; private set; }

    /// <summary>An opponent search is running: its reply is still awaited and has not been cancelled.</summary>
    public bool Searching => m_searching;

    public void ForceCar(Item car) => forcedCar = car;

    public void ShowPanel(bool showPanel)
    {
        if (Transform.Parent is { } parent)
        {
            parent.SceneObject.SetActive(true);
            parent.Parent?.SceneObject.SetActive(true);
        }

        SceneObject.SetActive(showPanel);
        if (!showPanel)
        {
            forcedCar = null;
        }
    }

    /// <summary>Fills the panel for the circuit; with a race button the launch starts at once.</summary>
    public void PopulatePanel(CircuitVO circuit, RaceType raceType, bool isTuto, bool isNearby, bool isDebug)
    {
        Fill(circuit, raceType, isTuto);
        if (m_raceButton is not null)
        {
            m_raceButton.SetActive(false);
            exitButton?.SceneObject.SetActive(false);
            PreLaunch(isNearby ? StartType.nearby : StartType.race, null);
        }

        if (m_practiceButton?.GetComponent<Button>() is { } practice)
        {
            practice.OnClick.RemoveAllListeners();
            m_practiceButton.SetActive(isDebug || (raceType is RaceType.DEFAULT or RaceType.PRACTICE && ActivitiesService.Instance.IsPracticeAvailable(circuit.Id)));
            practice.OnClick.AddListener(() => PreLaunch(StartType.practice, null));
        }
    }

    /// <summary>Shows the circuit's name, pictures, temperatures, best result, indicators and lap label.</summary>
    public void Fill(CircuitVO circuit, RaceType raceType, bool isTuto)
    {
        m_tutoPanel?.SetActive(isTuto);
        raceData = circuit;
        SetText(raceName, GameTexts.CircuitName(circuit));
        SetSprite(flag, "Map/Flags/" + circuit.Location + "_flag");
        SetSprite(raceScreenshot, "Map/LoadingScreens/" + circuit.SceneName);
        SetSprite(weatherImage, "Map/Weather/" + circuit.Weather);
        SetText(airTemp, string.Format(CultureInfo.InvariantCulture, "{0}°C", circuit.Temperature));
        SetText(trackTemp, string.Format(CultureInfo.InvariantCulture, "{0}°C", circuit.TrackTemp));
        var results = LoadingService.Instance.raceResults;
        if (results?.FirstOrDefault(r => r.IDCircuit == circuit.Id) is { } best)
        {
            SetText(bestRank, "P" + best.Pos1.ToString(CultureInfo.InvariantCulture) + ", P" + best.Pos2.ToString(CultureInfo.InvariantCulture));
            SetText(bestLap, BestTimeText(Math.Min(best.TimeRaced1, best.TimeRaced2)));
        }
        else
        {
            SetText(bestRank, Localiser.Current.Get("RaceStart.NoResults"));
            SetText(bestLap, "-");
        }

        Indicate(tireStressController, circuit.TireStress, 2.5f, 3.5f, string.Empty);
        Indicate(lengthController, circuit.TrackLength, 4.5f, 5.3f, " KM");
        Indicate(avgLapSpeedController, circuit.AvgLapSpeed, 200f, 215f, " KM/H");
        SetText(lapCount, LapLabel(raceType, circuit.LapNb));
        var played = ActivitiesService.Instance.RacePlayed(circuit.Id);
        if (!played)
        {
            SetText(raceStatus, Localiser.Current.Get("RaceStart.NotRacedYet"));
        }

        rank?.SetActive(played);
        time?.SetActive(played);
        laps?.SetActive(true);

        static void Indicate(ThreeStateController? indicator, string? value, float medium, float high, string unit)
        {
            if (indicator is not null)
            {
                indicator.Data = ThreeStateController.LevelText(value, medium, high);
                indicator.update();
                SetText(indicator.valueText, string.IsNullOrEmpty(unit) ? string.Empty : value + unit);
            }
        }
    }

    /// <summary>The lap label of a race step: sprint up to 5 laps, endurance from 6.</summary>
    public static string LapLabel(RaceType raceType, int lapNb) => raceType switch
    {
        RaceType.PRACTICE => Localiser.Current.Get("RaceStart.PracticeShort"),
        RaceType.QUALIFICATION => Localiser.Current.Get("RaceStart.QualifShort"),
        _ => Localiser.Current.Get(lapNb < 6 ? "RaceStart.SprintRace" : "RaceStart.EnduranceRace", lapNb),
    };

    /// <summary>Minutes and seconds of a time in seconds: 95.5 reads 1:35.50.</summary>
    public static string BestTimeText(float seconds)
    {
        var minutes = (int)MathF.Floor(seconds / 60f);
        var rest = ((seconds / 60f) - minutes) * 60f;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00.00", CultureInfo.InvariantCulture);
    }

    public void SetTitleToQualifying() => SetText(lapCount, Localiser.Current.Get("RacingUI.QualifyingSession"));

    public void SetTitleToType() => SetText(lapCount, Localiser.Current.Get(raceData.LapNb > 5 ? "RaceStart.EnduranceRace" : "RaceStart.SprintRace", raceData.LapNb));

    public static int FindLogo(string? logoName)
    {
        var names = Enum.GetNames<LOGO>();
        return logoName is null ? -1 : Array.IndexOf(names, logoName);
    }

    /// <summary>The launch checks, then the race profile, the opponent search and the versus screen.</summary>
    public void PreLaunch(StartType type, string? group)
    {
        startType = type;
        var app = ApplicationManager.instance;
        matchGroup = group ?? app?.PlayerModel.MatchGroup;
        var users = UserService.Instance;
        if (users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).Count == 0
            || users.GetEquipedItemsByType(InventoryItem.DRIVER, Subcategory.DRIVER, false).Count == 0)
        {
            Refuse(NeedTeamText);
            return;
        }

        if (app?.RaceModel is not { } raceModel)
        {
            Refuse(GameTexts.Get("RaceStart.NoRaceData", "The race data is not loaded yet."));
            return;
        }

        if (type == StartType.race)
        {
            ActivitiesService.Instance.MarkRaceAsPlayed(raceData.Id);
        }

        // Developer mode races the profile a harness prepared, unchanged.
        if (!DeveloperMode.Activated)
        {
            app.PlayerModel = BuildRaceProfile(type == StartType.practice, type == StartType.nearby, matchGroup, raceData, forcedCar, users, app.PlayerModel);
        }

        var profile = app.PlayerModel;
        _ = RaceSession.FromApplicationManager();
        raceModel.PlayerModel = profile;
        raceModel.Participants.Clear();
        var local = raceModel.FillPlayerStruct(profile, null);
        raceModel.Participants[local.Id] = local;

        if (profile.GameMode == GameMode.FREEPRACTICE)
        {
            // A practice has no rival to reveal: the circuit loads at once, without the versus screen.
            ShowPanel(true);
            LoadRace();
            return;
        }

        var search = ++m_search;
        m_searching = true;
        raceModel.RaceKey = null;
        raceModel.LeagueStake = null;
        m_searchModel = raceModel;
        void Found()
        {
            if (search != m_search || !m_searching || !Objects.IsAlive(this))
            {
                // Opponents that came after the cancel open a race nobody runs: its stake comes back.
                ReleaseRace(raceModel);
                return;
            }

            m_searching = false;
            EventService.Instance?.TriggerEvent(new OnOpponentsFound());
        }

        EventService.Instance?.TriggerEvent(new OnSearchingOpponents());
        ShowPanel(true);
        switch (profile.GameMode)
        {
            case GameMode.NEARBY:
                raceModel.GetNearbyOpponent(Found);
                break;
            case GameMode.RACE when profile.TutoStep == -1:
                raceModel.GetFakeOpponents(profile.Id ?? string.Empty, 6, 50, false, Found, true, ActivitiesService.Instance.DailyCategory);
                break;
            case GameMode.RACE:
                raceModel.GetTutoOpponents(profile.Id ?? string.Empty, profile.TutoStep, Found);
                break;
            default:
                m_searching = false;
                break;
        }
    }

    /// <summary>
    /// Ends the running search: a reply that still comes reveals nothing and loads nothing. A race
    /// whose opponents already came is called off, its league-point stake given back.
    /// </summary>
    public void CancelSearch()
    {
        m_search++;
        m_searching = false;
        if (m_searchModel is { } model)
        {
            ReleaseRace(model);
        }
    }

    private static void ReleaseRace(RaceModel model)
    {
        if (model.RaceKey is { Length: > 0 } key)
        {
            model.RaceKey = null;
            model.LeagueStake = null;
            Progression.ProgressionRequests.ReleaseRace(key);
        }
    }

    /// <summary>A launch that cannot go on: the reason is shown, the panel hidden, and the launcher told.</summary>
    public void Refuse(string text)
    {
        Log.Warning("Race launch refused: " + text);
        if (Hq.Shell.UIService.Instance is { } ui)
        {
            ui.OpenMessageBox(text, "OK", true, null, true);
        }

        ShowPanel(false);
        LaunchRefused?.Invoke(text);
    }

    /// <summary>
    /// The race profile of a launch: the owned drivers (equipped ones selected), the car twice
    /// (the imposed car, else the first equipped), the fitted upgrades in part order, the player's
    /// identity and figures, the mode, the tutorial step and the previous profile's tyres.
    /// </summary>
    public static PlayerModel BuildRaceProfile(bool practice, bool nearby, string? group, CircuitVO circuit, Item? forced, UserService users, PlayerModel? current)
    {
        ArgumentNullException.ThrowIfNull(users);
        var profile = new PlayerModel();
        foreach (var driver in users.GetItems(InventoryItem.DRIVER, Subcategory.DRIVER, false))
        {
            profile.Drivers.Add(new PlayerDriver { DriverId = driver.id, Level = driver.level, Slot = driver.slot });
            if (driver.isUsed)
            {
                profile.SelectDriver(driver.id, driver.level);
            }
        }

        var car = forced ?? users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).FirstOrDefault();
        if (car is { id: not 0 })
        {
            for (var i = 0; i < PlayerModel.MAX_PLAYER_CARS; i++)
            {
                profile.Cars.Add(new PlayerCar { CarId = car.id, Level = car.level });
                profile.SelectCar(car.id, car.level);
            }
        }

        var cards = users.Inventory ?? [];
        IEnumerable<Item> upgrades = [];
        foreach (var type in new[] { InventoryItem.ENGINE, InventoryItem.AERO, InventoryItem.CHASSIS, InventoryItem.BRAKES })
        {
            upgrades = upgrades.Concat(cards.Where(c => c.itemType == type && c.subcategory != Subcategory.DEFAULT));
        }

        upgrades = upgrades
            .Concat(cards.Where(c => c.itemType == InventoryItem.DRIVER && c.subcategory != Subcategory.DRIVER))
            .Concat(cards.Where(c => c.itemType == InventoryItem.RACING_CREW && c.subcategory != Subcategory.DEFAULT));
        foreach (var card in upgrades.Where(c => c.isUsed))
        {
            profile.Upgrades.Add(new PlayerCard { CardId = card.id, Level = card.level, Slot = card.slot });
        }

        var user = users.User;
        profile.Id = current?.Id;
        profile.Name = user?.username;
        profile.Logo = FindLogo(user?.logo);
        profile.ProfilePictureID = user?.PictureUploadID;
        var league = (int)(user?.leagueType ?? LeagueType.DEFAULT);
        profile.SkillScore = league - 4;
        profile.League = league;
        profile.LeaguePoints = users.LeaguePoints;
        profile.Level = users.PlayerLevel;
        profile.XP = users.PlayerXP;
        var crew = new FilterList { slotFilters = [new SlotFilter(InventoryItem.RACING_CREW, [Subcategory.DEFAULT])] };
        profile.RacingCrew = users.GetItemsWithSlotFilters(crew, true);
        profile.PracticeMode = practice;
        profile.NearbyMode = nearby;
        profile.GameMode = practice ? GameMode.FREEPRACTICE : nearby ? GameMode.NEARBY : GameMode.RACE;
        var state = users.GetUserTutorialState();
        if (state == (int)TutorialState.HQ_SELECT_ENDURANCE)
        {
            profile.TutoStep = 1;
        }
        else if (state == (int)TutorialState.DONE && user?.totalRaceCompeted == 1)
        {
            profile.TutoStep = 2;
        }

        profile.MatchGroup = group;
        profile.OpponentName = current?.OpponentName;
        profile.OpponentId = current?.OpponentId;
        profile.MemoryAlignedRandomPerlin = current?.MemoryAlignedRandomPerlin;
        profile.NearbyOtherOpponentsId = current?.NearbyOtherOpponentsId;
        profile.isHost = current?.isHost ?? false;
        profile.LastRaceId = circuit.Id;
        if (current is not null && current.SelectedTireSetups[0] != 0)
        {
            profile.SelectedTires = [.. current.SelectedTires];
            profile.SelectedAeroSetups = [.. current.SelectedAeroSetups];
            profile.SelectedSuspensionSetups = [.. current.SelectedSuspensionSetups];
            profile.SelectedTireSetups = [.. current.SelectedTireSetups];
        }

        return profile;
    }

    /// <summary>The race's hand-over and the circuit scene's load, seven bar steps long.</summary>
    public void LoadRace()
    {
        if (Loading)
        {
            return;
        }

        Loading = true;
        var bar = LoadingBarVS.Instance is { } vs && Objects.IsAlive(vs) ? vs : null;
        bar?.Init();
        EventService.Instance?.TriggerEvent(new OnRaceLaunched());
        bar?.IncrementLoadingProgress();
        if (Transition.GetOrCreateInstance() is { } curtain)
        {
            curtain.SetCanvasEnabled(false);
        }

        bar?.IncrementLoadingProgress();
        SceneTransitionController.Instance.BuildRaceSetUp(raceData);
        bar?.IncrementLoadingProgress();
        ChangeScene.Instance.NextScene(raceData.SceneName ?? string.Empty, bar?.GetLoadingBarImage() ?? loadingBar);
        bar?.IncrementLoadingProgress();
        EventService.Instance?.RemoveAll();
        bar?.IncrementLoadingProgress();
        loadingParent?.SetActive(true);
        bar?.IncrementLoadingProgress();
        bar?.IncrementLoadingProgress();
    }

    protected override void Awake()
    {
        m_onVersusScreenOff = _ => LoadRace();
        EventService.Instance?.AddListener(m_onVersusScreenOff);
    }

    protected override void Start() => exitButton?.OnClick.AddListener(() => ShowPanel(false));

    protected override void OnDisable() => forcedCar = null;

    protected override void OnDestroy()
    {
        if (m_onVersusScreenOff is not null)
        {
            EventService.Instance?.RemoveListener(m_onVersusScreenOff);
        }
    }


}

/// <summary>A three-level indicator: shows one of low, medium and high for the texts "LOW", "MED" and "HIGH".</summary>
public sealed class ThreeStateController : Component
{
    public SceneObject? low;
    public SceneObject? med;
    public SceneObject? high;
    public bool oneDisplay = true;
    public string data = string.Empty;

    public string Data { get => data; set => data = value; }

    /// <summary>The value shown beside the indicator, when it has one.</summary>
    public Label? valueText;

    /// <summary>A circuit's figure as the indicator's word: a word is kept, a number is low below <paramref name="medium"/>, high from <paramref name="high"/>.</summary>
    public static string LevelText(string? value, float medium, float high) => value switch
    {
        null => string.Empty,
        "LOW" or "MED" or "HIGH" => value,
        _ when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var figure) => figure < medium ? "LOW" : figure < high ? "MED" : "HIGH",
        _ => value,
    };

    public void update()
    {
        if (!oneDisplay)
        {
            return;
        }

        high?.SetActive(data == "HIGH");
        med?.SetActive(data == "MED");
        low?.SetActive(data == "LOW");
    }
}
