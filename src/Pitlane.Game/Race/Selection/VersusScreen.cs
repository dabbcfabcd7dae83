/*
 * Runs the versus screen from the start of a search to the hand-over to the race, driven by events
 * on the game's bus. OnSearchingOpponents resets the screen through InitVersusScreen, and
 * OnOpponentsFound starts InitRivalInfo, a timed routine that fills the panels, shows the rival,
 * raises OnVersusScreenOff and then calls PreApplyLoss. The race mode and circuit must already be
 * set on SceneTransitionController when a search starts, and the car pictures and the loss taken
 * are left there for later. Cancelling goes through CloseVersusScreen instead.
 * VersusScreenContainer listens to the same search event, survives the scene change and fades out
 * when the qualifying display starts.
 */
using System.Collections;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Model;
using static Pitlane.Game.Race.Selection.SelectionUi;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The full screen between the race start panel and the race: the player's side while the rival
/// is searched for, then the rival (or, for a daily or season race, its special card) and the
/// track. At the end of the reveal it takes the league-point stake of a normal race in advance
/// and tells the start panel to load the circuit.
/// </summary>
public sealed class VersusScreen : Component
{
    /// <summary>Seconds the rival's picture is waited for before the default one stays.</summary>
    public const float RivalPictureWait = 5f;

    /// <summary>
    /// The widget references below may be null, and each is checked before use, so a layout can
    /// leave some out.
    /// </summary>
    public Image? raceTitle;
    public Image? raceMap;
    public Label? raceLapsNumber;
    public Image? raceWeatherStart;
    public Image? raceWeatherEnd;
    public Label? raceTemperature;
    public Label? raceLength;
    public Image? raceFlag;
    public Label? raceName;
    public SceneObject? bottomPanel;
    public SceneObject? trackPanel;

    public Image? playerImage;
    public Image? playerFlag;
    public Label? playerName;
    public Label? playerLP;
    public Image? playerCars;

    public SceneObject? waitingContainer;
    public SceneObject? opponentSide;
    public Image? opponentImage;
    public Image? opponentFlag;
    public Label? opponentName;
    public Label? opponentLP;
    public Image? opponentCars;

    public SceneObject? normalRacesParent;
    public SceneObject? specialRacesParent;
    public Image? srBackgroundColor;
    public Image? srBackground;
    public Label? specialRaceTitle;
    public Image? srType;
    public Image? srFlag;
    public Label? srCountry;
    public Label? carModel;

    /// <summary>
    /// What the last TeamCarPicture.Show call returned. It is handed back on the next call, so it
    /// must outlive a single card.
    /// </summary>
    private Routine? m_specialCarShowing;
    public Image? carBrand;
    public Image? srPlayerFlag;
    public Label? srPlayerName;
    public Image? srPlayerProfilePicture;
    public Label? rewardCash;
    public Image? blueprint;
    public Label? specialRaceObjective;

    public Button? cancelButton;
    public string sprintSprite = SelectionArt.SprintIcon;
    public string enduSprite = SelectionArt.EnduranceIcon;
    public string dailySprite = SelectionArt.DailyIcon;
    public string seasonSprite = SelectionArt.SeasonIcon;
    public LoadingBarVS? loadBar;
    public SceneObject? loadingBar;
    public CameraStudio cameraStudio = new();

    /// <summary>The special card's colour: a featured challenge's indigo, an ordinary daily race's navy panel (a flat grey stood off the game's palette).</summary>
    public Color[] colors = [new(0.3294118f, 0.3647059f, 0.654902f, 1f), Palette.Panel];
    /// <summary>
    /// The picture shown for the rival until an uploaded one replaces it, or for good when none
    /// comes.
    /// </summary>
    public string avatar = Hq.Social.TeamAvatar.DiscSprite;
    /// <summary>
    /// Set from the race mode at each search and read again during the reveal, where it decides
    /// whether a rival is looked up and shown.
    /// </summary>
    public bool isSpecialRace;
    /// <summary>
    /// Two entries once the bottom panel is filled: the weather at the start, then after the
    /// change.
    /// </summary>
    public List<int> weatherCondition = [];
    /// <summary>
    /// The moment the search began, subtracted from the time opponents are found to report the
    /// matchmaking time.
    /// </summary>
    public DateTime timeStartMatchmaking;

    /// <summary>
    /// Null from the start of a search until the reveal finds the rival among the participants. It
    /// stays null in a special race.
    /// </summary>
    private RacePlayer? m_rival;
    private EventDelegate<OnSearchingOpponents>? m_onSearching;
    private EventDelegate<OnOpponentsFound>? m_onFound;
    /// <summary>
    /// True from the reveal on and reset only by the next search, so a second OnOpponentsFound in
    /// between starts nothing.
    /// </summary>
    private bool m_revealing;

    /// <summary>The rival's uploaded picture once it has come; none until then.</summary>
    public Func<Sprite?> StoredOpponentPicture { get; set; } = () => null;

    /// <summary>How many times this screen told the start panel to load the race.</summary>
    public int VersusOffCount { get; private set; }

    public RacePlayer? Rival => m_rival;

    /// <summary>
    /// Inactive screens are searched too, because this one is switched off between races. A
    /// destroyed one counts as none.
    /// </summary>
    public static VersusScreen? Current => Objects.FindFirst<VersusScreen>(includeInactive: true) is { } screen && Objects.IsAlive(screen) ? screen : null;

    /// <summary>The set-up of a new search: the player's side, the waiting rival, the card of a special race.</summary>
    public void InitVersusScreen()
    {
        // For whole numbers, above DONE - 1 means DONE or later, so this is true once the tutorial
        // is finished.
        var done = UserService.Instance.GetUserTutorialState() > (int)TutorialState.DONE - 1;
        m_revealing = false;
        if (cancelButton is not null)
        {
            cancelButton.SceneObject.SetActive(done);
            cancelButton.Interactable = done;
        }

        specialRacesParent?.SetActive(false);
        normalRacesParent?.SetActive(false);
        DisplayVersusScreen(true);
        DisplayOpponent(false);
        // DisplayOpponent(false) has just switched the button on. It ends up visible in any case,
        // but can be pressed only after the tutorial.
        if (cancelButton is not null)
        {
            cancelButton.SceneObject.SetActive(true);
            cancelButton.Interactable = done;
        }

        bottomPanel?.SetActive(false);
        trackPanel?.SetActive(false);
        loadingBar?.SetActive(false);

        // The previous search's rival never shows in a new one.
        m_rival = null;
        SetText(opponentName, string.Empty);
        SetText(opponentLP, string.Empty);
        if (opponentImage is not null)
        {
            opponentImage.SpritePath = avatar;
            Avatar(opponentImage)?.SetTeam(null);
        }

        if (opponentFlag is not null)
        {
            opponentFlag.Sprite = null;
        }

        // The old car pictures go before the new one is requested; the other way round, a picture
        // that is ready at once would be wiped.
        ClearScreenshots();
        InitPlayerInfo();
        TakePlayerScreenshot();
        // The mode is read from the hand-over, so whoever raises the search event has to set it
        // first. Daily and seasonal races get the special card, other modes the two-sided layout.
        var mode = SceneTransitionController.Instance.lastRaceMode;
        isSpecialRace = mode is RaceMode.DailyNormal or RaceMode.DailyFeatured or RaceMode.Seasonal;
        if (isSpecialRace)
        {
            InitSpecialRaces();
        }
        else
        {
            InitNormalRaces();
        }
    }

    /// <summary>
    /// Showing fades the screen in over one second. Hiding drops both car pictures, so they do not
    /// reappear with the next search.
    /// </summary>
    public void DisplayVersusScreen(bool value)
    {
        if (value)
        {
            FaderManager.Instance.FadeIn(1f);
        }

        SceneObject.SetActive(value);
        if (!value)
        {
            ClearScreenshots();
        }
    }

    /// <summary>
    /// The waiting sign and the rival's side exclude each other: showing one hides the other.
    /// </summary>
    public void DisplayWaitIcon(bool value)
    {
        waitingContainer?.SetActive(value);
        opponentSide?.SetActive(!value);
    }

    /// <summary>
    /// The cancel button goes with the waiting state: once the rival is shown, the search can no
    /// longer be cancelled.
    /// </summary>
    public void DisplayOpponent(bool value)
    {
        DisplayWaitIcon(!value);
        opponentSide?.SetActive(value);
        cancelButton?.SceneObject.SetActive(!value);
    }

    /// <summary>The player's name, league points, picture and flag, on both the normal side and the special card.</summary>
    public void InitPlayerInfo()
    {
        // Without a player model the name is empty and the points read 0, so the screen still
        // opens.
        var profile = ApplicationManager.instance?.PlayerModel;
        var name = profile?.Name ?? string.Empty;
        SetPlainText(playerName, name);
        SetPlainText(srPlayerName, name);
        SetText(playerLP, (profile?.LeaguePoints ?? 0).ToString(CultureInfo.InvariantCulture));
        Avatar(playerImage)?.SetTeam(name);
        Avatar(srPlayerProfilePicture)?.SetTeam(name);
        // The team disc is set first and an uploaded picture laid over it, so the disc remains for
        // a player who has none.
        if (UserService.Instance.profilePicture is { } picture)
        {
            ShowPicture(playerImage, picture);
            ShowPicture(srPlayerProfilePicture, picture);
        }

        // A selected flag of "FR" gives "Map/Flags/FR_flag". With no user or no selection, GB is
        // used.
        var flag = "Map/Flags/" + (UserService.Instance.User?.selectedFlag ?? "GB") + "_flag";
        if (playerFlag is not null)
        {
            playerFlag.SpritePath = flag;
        }

        if (srPlayerFlag is not null)
        {
            srPlayerFlag.SpritePath = flag;
        }
    }

    // A team name is typed by a player: shown as it is, never read as markup.
    private static void SetPlainText(Label? label, string text)
    {
        if (label is not null)
        {
            label.RichText = false;
            label.Text = text;
        }
    }

    /// <summary>The team disc drawn where a team has no picture of its own.</summary>
    private static Hq.Social.TeamAvatar? Avatar(Image? image) => image?.GetComponent<Hq.Social.TeamAvatar>();

    private static void ShowPicture(Image? image, Sprite picture)
    {
        if (image is not null)
        {
            image.Sprite = picture;
            image.Color = Color.White;
        }
    }

    /// <summary>
    /// The rival's car stays hidden during the search. The reveal switches it on after its picture
    /// has been requested.
    /// </summary>
    public void InitNormalRaces()
    {
        specialRacesParent?.SetActive(false);
        normalRacesParent?.SetActive(true);
        playerCars?.SceneObject.SetActive(true);
        opponentCars?.SceneObject.SetActive(false);
    }

    /// <summary>The special card: the daily or weekly challenge being run, its car, reward and objective.</summary>
    public void InitSpecialRaces()
    {
        normalRacesParent?.SetActive(false);
        specialRacesParent?.SetActive(true);
        // Without a current challenge the card is switched on, but its texts and pictures stay as
        // they were.
        if (ActivitiesService.Instance.GetCurentDailyRace() is not { } race)
        {
            return;
        }

        var circuit = ActivitiesService.Instance.Circuits().TryGetValue(race.circuitID, out var c) ? c : default;
        // A negative restriction names no car. The card then shows the placeholder picture, an
        // empty model name and no brand.
        var car = race.carRestriction >= 0 ? DatabaseService.Instance.GetItemFromDB(race.carRestriction) : null;
        if (srBackgroundColor is not null)
        {
            srBackgroundColor.Color = race.isFeatured ? colors[0] : colors[1];
        }

        // A season race pays its own race reward; nothing pays the week's challenge sum, so none is shown.
        var seasonal = SceneTransitionController.Instance.lastRaceMode == RaceMode.Seasonal;
        // A featured challenge shows its blueprint, an ordinary one its cash, and a seasonal race
        // neither.
        blueprint?.SceneObject.SetActive(race.isFeatured && !seasonal);
        rewardCash?.SceneObject.SetActive(!race.isFeatured && !seasonal);
        if (race.isFeatured && blueprint is not null && car is not null)
        {
            blueprint.SpritePath = Hq.Shell.SpritePackerService.Folder + car.id.ToString(CultureInfo.InvariantCulture);
        }

        // The amount is grouped in the player's culture, so 12500 reads "12,500" in English,
        // followed by the cash symbol as an inline sprite tag. The label must read markup for the
        // tag to become a picture.
        SetText(rewardCash, string.Format(Localiser.Current.Culture, "{0:N0}", race.cashReward) + " <sprite name=\"CASH\">");
        if (srBackground is not null)
        {
            srBackground.Color = Color.White;
            // The registered front picture is set first, so something is visible while the livery
            // picture is being made.
            srBackground.SpritePath = car is null ? "Placeholders/Car" : CarPictureService.FrontView(car);
            // The challenge's car itself in the team's livery once the studio has drawn it.
            if (car is not null)
            {
                m_specialCarShowing = Hq.Social.TeamCarPicture.Show(this, m_specialCarShowing, srBackground, car.id, null, Hq.Garage.CarView.Front);
            }
        }

        // A season race runs the week's challenge on this card, under its own name.
        var title = SceneTransitionController.Instance.lastRaceMode == RaceMode.Seasonal ? "RaceChoicePanel.Season"
            : race.isFeatured ? "Documentation.DailyRace_Title1" : "Title.DailyRace";
        SetText(specialRaceTitle, Localiser.Current.Get(title));
        if (srType is not null)
        {
            // Five laps or more count as endurance here, four or fewer as a sprint.
            srType.SpritePath = circuit.LapNb > 4 ? enduSprite : sprintSprite;
        }

        if (srFlag is not null)
        {
            srFlag.SpritePath = "Map/Flags/" + circuit.Location + "_flag";
        }

        SetText(srCountry, GameTexts.CircuitName(circuit));
        SetText(carModel, car?.DisplayName ?? string.Empty);
        var team = car is null ? null : Hq.Garage.GarageManager.DefaultRecord(car.id)?.Team;
        if (carBrand is not null)
        {
            carBrand.SceneObject.SetActive(team is { Length: > 0 });
            if (team is { Length: > 0 })
            {
                carBrand.Sprite = Hq.Garage.TeamLogoArt.Get(team, Engine.Art.SpriteRegistry.Current);
            }
        }

        // The label's parent is switched on as well, since a label under an inactive parent would
        // not be seen.
        specialRaceObjective?.Transform.Parent?.SceneObject.SetActive(true);
        SetText(specialRaceObjective, ObjectiveText(race));
    }

    /// <summary>The objective of a challenge race in the player's language.</summary>
    public static string ObjectiveText(ChallengeRace race)
    {
        ArgumentNullException.ThrowIfNull(race);
        // The win condition picks the text key and the detail is passed along as its argument, so
        // a new condition needs a matching "TimedRace.Objective_" text.
        return Localiser.Current.Get("TimedRace.Objective_" + race.winCon, race.winDetail);
    }

    public void ClearScreenshots()
    {
        if (playerCars is not null)
        {
            playerCars.Sprite = null;
        }

        if (opponentCars is not null)
        {
            opponentCars.Sprite = null;
        }
    }

    /// <summary>The cancel button: the search ends, its late reply is ignored, and the headquarters comes back.</summary>
    public void TurnOffVersusScreen() => StartRoutine(CloseVersusScreen());

    /// <summary>
    /// The last car in the player's list is pictured. With no cars or no image to fill, nothing is
    /// started.
    /// </summary>
    private void TakePlayerScreenshot()
    {
        var profile = ApplicationManager.instance?.PlayerModel;
        if (profile?.Cars is { Count: > 0 } cars && playerCars is not null)
        {
            StartRoutine(StorePlayerPicture(cars[^1].CarId));
        }
    }

    private IEnumerator StorePlayerPicture(int carId)
    {
        yield return cameraStudio.PutCarsScreenshot(carId, playerCars!, PlayerType.Real, -1);
        // Read only after the yield above, because the studio puts the sprite on the image. Read
        // earlier, it would still be the empty one left by ClearScreenshots.
        SceneTransitionController.Instance.PlayerCarSprite = playerCars?.Sprite;
    }

    /// <summary>
    /// The reveal in order: the top panel, two seconds of waiting, the rival's side and the track,
    /// the rival's car picture, then the hand-over to the race. The loading bar is moved on between
    /// these steps, so adding or removing one changes how far it gets.
    /// </summary>
    private IEnumerator InitRivalInfo()
    {
        m_revealing = true;
        SetText(opponentName, string.Empty);
        SetText(opponentLP, string.Empty);
        loadingBar?.SetActive(true);
        loadBar = loadingBar?.GetComponent<LoadingBarVS>();
        loadBar?.Init();
        InitTopPanel();
        loadBar?.IncrementLoadingProgress();
        yield return new WaitForSeconds(2f);
        loadBar?.IncrementLoadingProgress();
        cancelButton?.SceneObject.SetActive(false);
        DisplayOpponent(true);
        InitBottomPanel();
        loadBar?.IncrementLoadingProgress();
        var profile = ApplicationManager.instance?.PlayerModel;
        var participants = ApplicationManager.instance?.RaceModel?.Participants;
        // The rival is found by the id in the player's model. If that id or the participants are
        // missing, the reveal goes on with an empty name and no rival car.
        if (!isSpecialRace && profile?.OpponentId is { } rivalId && participants is not null && participants.TryGetValue(rivalId, out var rival))
        {
            m_rival = rival;

            // A rival's name comes from another player: it is shown as it is, never read as markup.
            if (opponentName is not null)
            {
                opponentName.RichText = false;
                opponentName.Text = rival.Name;
            }

            SetText(opponentLP, rival.LeaguePoints.ToString(CultureInfo.InvariantCulture));
            profile.OpponentPoints = rival.LeaguePoints;
            // Runs as a routine of its own, because it may wait up to RivalPictureWait seconds and
            // the reveal must not wait with it.
            StartRoutine(InitOpponentProfilePicture(rival, profile.TutoStep));
        }

        yield return new WaitForEndOfFrame();
        loadBar?.IncrementLoadingProgress();
        // The rival's first car is pictured, unlike the player's, where the last one is taken.
        if (m_rival is { Cars.Count: > 0 } found && opponentCars is not null)
        {
            yield return cameraStudio.PutCarsScreenshot(found.Cars[0].CarId, opponentCars, PlayerType.AI, found.LiveryItemID);
        }

        yield return new WaitForEndOfFrame();
        loadBar?.IncrementLoadingProgress();
        // A special race has no rival car, so null is stored and a sprite from an earlier race is
        // not carried over.
        SceneTransitionController.Instance.OpponentCarSprite = isSpecialRace ? null : opponentCars?.Sprite;
        playerCars?.SceneObject.SetActive(true);
        opponentCars?.SceneObject.SetActive(!isSpecialRace);
        VersusOffCount++;
        // Read before the event, whose handlers may already begin the change to the race. The
        // stake below depends on this earlier answer.
        var keep = Objects.IsAlive(this);
        EventService.Instance?.TriggerEvent(new OnVersusScreenOff());
        loadBar?.IncrementLoadingProgress();
        // During the tutorial no league points are taken in advance.
        if (keep && UserService.Instance.GetUserTutorialState() > (int)TutorialState.DONE - 1)
        {
            PreApplyLoss(SceneTransitionController.Instance.lastRaceMode, ApplicationManager.instance?.RaceModel?.LeagueStake);
        }
    }

    /// <summary>
    /// A sprint or endurance race takes its loss now, so that leaving mid-race keeps it; the
    /// amount actually taken (the record never goes below 0) is kept for the result to give back.
    /// The backend took it already when it gave the opponents: its stake is what shows. Without
    /// one (an older reply) the loss is read from the table, the division clamped to it. Special
    /// races stake nothing.
    /// </summary>
    public static int PreApplyLoss(RaceMode mode, int? serverStake = null)
    {
        var handover = SceneTransitionController.Instance;
        // Reset before any return, so a race without a stake does not leave the previous loss to
        // be given back.
        handover.m_preAppliedLeagueLoss = 0;
        if (mode is not (RaceMode.Sprint or RaceMode.Endurance) || UserService.Instance.User is not { } user)
        {
            return 0;
        }

        if (serverStake is int stake)
        {
            var held = user.LeaguePoints;
            // A negative stake counts as 0. The points are read back after being set, so the loss
            // is what really went: with 20 held and a stake of 30, a record that stops at 0 gives
            // a loss of 20.
            user.LeaguePoints = held - Math.Max(0, stake);
            user.TempLeaguePoints = user.LeaguePoints;
            handover.m_preAppliedLeagueLoss = held - user.LeaguePoints;
            return handover.m_preAppliedLeagueLoss;
        }

        var table = ActivitiesService.Instance.CupsLosePerDivision;
        if (table.Count == 0)
        {
            return 0;
        }

        // Division 1 reads the first entry. In a table of five, division 3 reads index 2, anything
        // below 1 reads index 0 and anything above 5 reads index 4.
        var index = Math.Clamp(LeagueUpService.Instance.GlobalDivision(-10) - 1, 0, table.Count - 1);
        var before = user.LeaguePoints;
        // Table entries are added, so a loss is stored as a negative number: 100 points and an
        // entry of -15 leave 85 and a loss of 15.
        user.TempLeaguePoints = before + table[index];
        user.LeaguePoints = before + table[index];
        handover.m_preAppliedLeagueLoss = before - user.LeaguePoints;
        // Only this path asks for a save, as here the loss was worked out on this side rather than
        // by the backend.
        UserService.Instance.RequestSaveUserToGS();
        return handover.m_preAppliedLeagueLoss;
    }

    private void InitTopPanel()
    {
        var circuit = CurrentCircuit();
        if (raceTitle is not null)
        {
            // A mode without a picture of its own gets an empty path.
            raceTitle.SpritePath = SceneTransitionController.Instance.lastRaceMode switch
            {
                RaceMode.Sprint => sprintSprite,
                RaceMode.Endurance => enduSprite,
                RaceMode.DailyNormal or RaceMode.DailyFeatured => dailySprite,
                RaceMode.Seasonal => seasonSprite,
                _ => string.Empty,
            };
            raceTitle.SceneObject.SetActive(true);
        }

        if (raceMap is not null)
        {
            // This path is the one SelectionArt.Ensure registers for the circuit's scene name, so
            // the map appears only if that circuit was passed to it.
            raceMap.SpritePath = "Map/MapPreviews/" + circuit.SceneName;
        }

        SetText(raceLapsNumber, circuit.LapNb.ToString(CultureInfo.InvariantCulture) + " " + Localiser.Current.Get("RacingUI.LAPS"));
    }

    private void InitBottomPanel()
    {
        var circuit = CurrentCircuit();
        bottomPanel?.SetActive(true);
        cancelButton?.SceneObject.SetActive(false);
        // WeatherPreview returns exactly two entries, which is why both can be indexed below
        // without a check.
        weatherCondition = WeatherPreview(circuit);
        if (raceWeatherStart is not null)
        {
            raceWeatherStart.SpritePath = Simulation.WeatherCondition.GetSpriteFromCondition(weatherCondition[0]);
        }

        if (raceWeatherEnd is not null)
        {
            raceWeatherEnd.SpritePath = Simulation.WeatherCondition.GetSpriteFromCondition(weatherCondition[1]);
        }

        SetText(raceTemperature, circuit.Temperature.ToString(CultureInfo.InvariantCulture) + "°C");
        SetText(raceLength, LengthText(circuit.Lenght));
        if (raceFlag is not null)
        {
            raceFlag.SpritePath = "Map/Flags/" + circuit.Location + "_flag";
        }

        SetText(raceName, GameTexts.CircuitName(circuit));
        trackPanel?.SetActive(true);
    }

    /// <summary>A length in metres as kilometres with one decimal: 800 reads "0.8 KM".</summary>
    public static string LengthText(int metres) => (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " KM";

    /// <summary>
    /// The weather at the start and after the change: the race's own draw, so the race keeps the
    /// weather this screen promised.
    /// </summary>
    public static List<int> WeatherPreview(CircuitVO circuit)
    {
        List<int>? sequence = null;
        if (ApplicationManager.instance is { } app)
        {
            // The race's own lap count is used when it is above 0, otherwise the circuit's, since
            // the draw depends on the number of laps.
            var laps = app.RaceModel is { LapNb: > 0 } model ? model.LapNb : circuit.LapNb;
            var tutorial = () => Player.UserService.Instance.GetUserTutorialState();
            var profile = new Simulation.PlayerRaceProfile(app.PlayerModel, () => tutorial() >= (int)Player.TutorialState.DONE, tutoState: tutorial,
                racingCrewLevel: Model.RaceSession.PlayersRacingCrewLevel);
            // The seed comes from the race and circuit, so the race can repeat the draw. Without a
            // race model the circuit's id serves as the seed.
            var seed = app.RaceModel is { } race ? Model.RaceSceneRoot.WeatherSeed(race, circuit.Id) : circuit.Id;
            sequence = Model.RaceSceneRoot.DrawWeather(circuit, seed, laps, Model.RaceSession.TablesOf(app), profile).GetWeatherSequence();
        }

        // With no draw, or one shorter than two entries, the circuit's own weather stands for
        // both, which reads as no change. Longer sequences are cut to their first two.
        sequence = sequence is { Count: >= 2 } ? sequence : [circuit.Meteo, circuit.Meteo];
        return [sequence[0], sequence[1]];
    }

    // The circuit being launched: the hand-over's, which every launch sets.
    private static CircuitVO CurrentCircuit()
    {
        // An unknown id is logged and answered with the start panel's circuit, or a default one
        // when there is no panel, so callers need no check of their own.
        var id = SceneTransitionController.Instance.CircuitID;
        if (ActivitiesService.Instance.Circuits().TryGetValue(id, out var circuit))
        {
            return circuit;
        }

        Log.Warning("There is no circuit id");
        return RaceStartMenu.Current?.raceData ?? default;
    }

    private IEnumerator InitOpponentProfilePicture(RacePlayer rival, int tutoStep)
    {
        // The flag first: it is known at once, the picture may never come.
        if (opponentFlag is not null)
        {
            opponentFlag.SpritePath = "Map/Flags/" + rival.Flag + "_flag";
        }

        if (opponentImage is null)
        {
            yield break;
        }

        // The disc with the rival's team name comes first and is what remains if the routine ends
        // early or the wait runs out.
        opponentImage.SpritePath = avatar;
        Avatar(opponentImage)?.SetTeam(rival.Name);
        // Only a tutorial step of -1 goes on to wait for an uploaded picture.
        if (tutoStep != -1)
        {
            yield break;
        }

        var waited = 0f;
        // Asks once a frame until the picture is there or five seconds of frame time have passed;
        // at 0.02 seconds a frame that is about 250 tries.
        while (StoredOpponentPicture() is null && waited < RivalPictureWait)
        {
            waited += Time.DeltaTime;
            yield return null;
        }

        // Asked again because the loop also ends when time runs out, and then the disc has to
        // stay.
        if (StoredOpponentPicture() is { } picture)
        {
            opponentImage.Sprite = picture;
        }
    }

    private IEnumerator CloseVersusScreen()
    {
        // The search is cancelled before anything else, so a reply arriving during the steps below
        // finds it already ended.
        RaceStartMenu.Current?.CancelSearch();
        loadBar?.IncrementLoadingProgress();
        // The screen goes black and the frame is finished before the scene change, so the switch
        // happens behind black.
        FaderManager.Instance.SetBlack();
        yield return new WaitForEndOfFrame();
        if (ApplicationManager.instance?.RaceModel is { } raceModel)
        {
            // The participants are emptied so that the next reveal cannot pick a rival from the
            // cancelled search.
            raceModel.Participants.Clear();
        }

        ChangeScene.Instance.NextScene(SceneNames.Headquarters, true);
        yield return new WaitForSecondsRealtime(1f);
        FaderManager.Instance.FadeIn(0f);
        // This switches off the object the routine runs on. No yield follows, so the music steps
        // below still run in the same pass; a wait added after this point might never return.
        DisplayVersusScreen(false);
        MusicManager.Instance.StopMusic();
        MusicManager.Instance.PlaySoundLoop("HQ_ambiant", Hq.Shell.UIService.AmbianceVolume);
    }

    protected override void Awake()
    {
        // Both handlers are kept in fields because the bus needs the same delegate again to remove
        // it.
        m_onSearching = _ =>
        {
            InitVersusScreen();
            timeStartMatchmaking = TimeService.Instance.GetTime(true);
        };
        m_onFound = _ =>
        {
            // A repeated event during a reveal would run a second routine over the same widgets
            // and take the stake twice.
            if (m_revealing)
            {
                return;
            }

            StartRoutine(InitRivalInfo());
            // Both times come from GetTime(true), so the difference is measured on one clock.
            var seconds = (TimeService.Instance.GetTime(true) - timeStartMatchmaking).TotalSeconds;
            BackendEnvironment.Analytics.SendEvent("matchmaking_screen", [new("matchmaking_time", seconds)]);
        };
        RegisterListeners();
        SceneManager.SceneLoaded += OnSceneLoaded;
        trackPanel?.SetActive(false);
        bottomPanel?.SetActive(false);
        loadingBar?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The scene manager's event would otherwise keep calling a destroyed screen and hold on to
        // it.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        RemoveListeners(m_onSearching, m_onFound);
    }

    /// <summary>
    /// Registers again after each scene load, as the bus may have been missing when Awake ran.
    /// </summary>
    private void OnSceneLoaded(Engine.Scene scene, LoadMode mode) => RegisterListeners();

    private void RegisterListeners()
    {
        if (EventService.Instance is not { } events || m_onSearching is null || m_onFound is null)
        {
            return;
        }

        // Removing before adding keeps a single registration however often this runs. Without it,
        // each scene load would add another call per event.
        events.RemoveListener(m_onSearching);
        events.RemoveListener(m_onFound);
        events.AddListener(m_onSearching);
        events.AddListener(m_onFound);
    }

}

/// <summary>
/// Holds the versus screen across the change to the race: shown when a search starts, it covers
/// the load and fades away when the race's qualifying display begins.
/// </summary>
public sealed class VersusScreenContainer : Component
{
    public CanvasGroup? canvasGroup;
    public float fadeTime = 0.6f;
    /// <summary>
    /// A field rather than a local of FadeOut, so the qualifying handler must set it to 0 before it
    /// starts the fade.
    /// </summary>
    public float timeElapsed;

    private EventDelegate<OnSearchingOpponents>? m_onSearching;
    private EventDelegate<OnQualifStartDisplay>? m_onQualif;

    /// <summary>
    /// The first child, or null when there is none. FadeOut switches it off when the fade is over.
    /// </summary>
    public SceneObject? Screen => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    protected override void Awake()
    {
        // Without this the container would go with the old scene and could not cover the load.
        Objects.KeepAcrossScenes(SceneObject);
        m_onSearching = _ => Show();
        m_onQualif = _ =>
        {
            // Shown at full strength first, so the fade starts from an opaque screen whatever
            // state the group was in.
            Show();
            timeElapsed = 0f;
            StartRoutine(FadeOut(fadeTime));
        };
        RegisterListeners();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        RemoveListeners(m_onSearching, m_onQualif);
    }

    /// <summary>
    /// Undoes the end of an earlier fade: opacity, input and the container itself come back. The
    /// child is not switched on here.
    /// </summary>
    private void Show()
    {
        SceneObject.SetActive(true);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
    }

    private IEnumerator FadeOut(float duration)
    {
        while (timeElapsed < duration)
        {
            timeElapsed += Time.DeltaTime;
            if (canvasGroup is not null)
            {
                // With a duration of 0.6, 0.15 seconds gives an opacity of 0.75. The clamp keeps a
                // long last frame from going below 0. A duration of 0 skips the loop, so it is
                // never divided by.
                canvasGroup.Alpha = 1f - Math.Clamp(timeElapsed / duration, 0f, 1f);
            }

            yield return null;
        }

        if (canvasGroup is not null)
        {
            // An invisible group could still catch clicks meant for the race, so input is switched
            // off together with the opacity.
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }

        // Only the child is switched off. The container stays active, ready for the next search.
        Screen?.SetActive(false);
    }

    private void OnSceneLoaded(Engine.Scene scene, LoadMode mode) => RegisterListeners();

    private void RegisterListeners()
    {
        if (EventService.Instance is not { } events || m_onSearching is null || m_onQualif is null)
        {
            return;
        }

        // The same remove-then-add order as in VersusScreen, so repeated scene loads leave one
        // registration per handler.
        events.RemoveListener(m_onSearching);
        events.RemoveListener(m_onQualif);
        events.AddListener(m_onSearching);
        events.AddListener(m_onQualif);
    }
}
