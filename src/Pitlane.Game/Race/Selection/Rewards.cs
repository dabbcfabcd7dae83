using System.Globalization;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Results;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The end-of-race reward screen: the sponsor cash of the race points and objectives (under the
/// day's cap), the experience and league points of the reward reply, the level and league panels,
/// and both ways back to the headquarters, which leave the reward record for it.
/// </summary>
public sealed class Rewards : Component
{
    public const string ObjectName = "Rewards";
    public const string ContinueButtonName = "Rewards Continue";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<Rewards> s_perRuntime = new();


    private static Rewards? s_instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    public SceneObject? Parent;
    public SceneObject? background;
    public SceneObject? loadingCircle;
    public Label? playerName;
    public Image? playerFlag;
    private string m_flag = "";
    public SceneObject? winnerText;
    public Label? pointsText;
    public Image? playerCar;
    public SponsorDailyCapacity? sponsorDailyCapacity;
    public SponsorReward[] sponsorRewardsObjects = [];
    public Label? levelText;
    public Label? levelRewardText;
    public SceneObject? lockXP;
    public Label? xpLimiteTimer;
    public Label? leagueText;
    public Label? leagueRewardText;
    public Button? continueButton;

    /// <summary>The podium's picture of the player's first car, over the car picture, and the picture it draws into.</summary>
    public RawImage? podiumPicture;
    public Engine.Rendering.RenderTexture? podiumTexture;

    /// <summary>The race's podium, which the result screen hands over; the player's car stands on its reward place.</summary>
    public FinishCameraView? Podium { get; set; }

    private int m_pos1;
    private int m_pos2;
    private bool m_opened;
    private bool m_waitingForReward;
    private bool m_panelShown;
    private int m_racePoints;
    private bool m_hasWon;

    public static Rewards? Instance => Objects.IsAlive(s_instance) ? s_instance : null;

    public int Pos1 { get => m_pos1; set => m_pos1 = value; }

    public int Pos2 { get => m_pos2; set => m_pos2 = value; }

    public int XpToAdd { get; set; }

    public int CupsAmount { get; set; }

    public int EarnedNow { get; set; }

    public int CachedCash { get; set; }

    public int EarnedToday { get; set; }

    public int Capacity { get; set; }

    public int CashToAdd { get; set; }

    public EndOfGameReward? Reward { get; set; }

    public int PreviousPlayerPoints { get; set; }

    public int currentLevel;
    public int currentDiv;

    /// <summary>The race this screen rewards; its mode and tutorial state come from the race's services.</summary>
    public RaceModel? Race { get; set; }

    /// <summary>The clock the experience countdown reads; the game clock when not set.</summary>
    public Func<DateTime>? Now { get; set; }

    /// <summary>The experience still earnable today; without a daily limit known, no limit.</summary>
    public Func<int>? XpEarnable { get; set; }

    /// <summary>How the screen leaves for the headquarters; the race HUD's way out once it sets it.</summary>
    public Action? LeaveRace { get; set; }

    public PlayerModel? RewardsPlayerModel => Race?.PlayerModel ?? ApplicationManager.instance?.PlayerModel;

    public static SceneTransitionController SceneTransitionControllerRewards => SceneTransitionController.Instance;

    public bool IsOpen => m_opened;

    /// <summary>The screen is up but the reward reply has not come yet: the loading circle turns.</summary>
    public bool IsWaitingForReward => m_waitingForReward;

    private int Tutorial => Race?.Services.TutorialState() ?? UserService.Instance.GetUserTutorialState();

    private RaceMode Mode => Race?.Services.LastRaceMode ?? SceneTransitionController.Instance.LastRaceMode;

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Log.Error("there is already an instance of Rewards");
            Objects.Destroy(this);
            return;
        }

        s_instance = this;
        background?.SetActive(true);
        loadingCircle?.SetActive(true);
        if (continueButton is not null)
        {
            continueButton.OnClick.RemoveListener(ContinuePressed);
            continueButton.OnClick.AddListener(ContinuePressed);
        }
    }

    /// <summary>Binds the continue control after the widgets were set (the builder sets them after creation).</summary>
    public void BindContinue()
    {
        if (continueButton is not null)
        {
            continueButton.OnClick.RemoveListener(ContinuePressed);
            continueButton.OnClick.AddListener(ContinuePressed);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>The final places of the player's cars, taken from the hand-over, which forgets them.</summary>
    public void UpdatePlayerPositions()
    {
        var handover = SceneTransitionController.Instance;
        m_pos1 = handover.m_finalPosition_CarOne;
        m_pos2 = handover.m_finalPosition_CarTwo;
        handover.m_finalPosition_CarOne = 0;
        handover.m_finalPosition_CarTwo = 0;
    }

    /// <summary>The sponsor cash of this race: shows each slot, credits it under the cap and returns (race-point cash, objective cash).</summary>
    public (int RacePointCash, int ObjectiveCash) InitSponsorsInfos(int racePoints)
    {
        var users = UserService.Instance;
        var sponsors = users.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.SPONSOR, false);
        var developers = users.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.BUSINESS_DEVELOPER, false)
            .Concat(users.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.PUBLIC_RELATION, false)).ToList();
        var rpMultiplier = 1f + (developers.Sum(d => d.FindStatIgnoreCase("DOLLARS_PER_RACE_POINT_MULTIPLIER") ?? 0f) / 100f);
        var objMultiplier = 1f + (developers.Sum(d => d.FindStatIgnoreCase("OBJECTIVE_INCOME_MULTIPLIER") ?? 0f) / 100f);
        int r = 0, o = 0;
        Sponsors.Clear();
        for (var i = 0; i < 3; i++)
        {
            SponsorLine line;
            if (sponsors.Count == 0)
            {
                line = SponsorLine.NoMarketing;
            }
            else if (i >= sponsors.Count)
            {
                line = SponsorLine.Empty;
            }
            else
            {
                var card = sponsors[i];
                var cashPerPoint = ResultRules.CashPerPoint(card.FindStatIgnoreCase("DOLLARS_PER_RACE_POINT") ?? 0f, rpMultiplier);
                r += cashPerPoint * racePoints;
                var driver = (int)LastStat(card, "OBJECTIVE_DRIVER");
                var position = (int)LastStat(card, "OBJECTIVE_POSITION");
                var met = CheckCondition(driver, position);
                var text = GameTexts.Get("ItemStat.SponsorObj_" + driver + "_" + position, driver == 2 ? "Both cars in the top " + position : "One car in the top " + position);
                var objectiveCash = met ? (int)MathF.Floor((card.FindStatIgnoreCase("OBJECTIVE_INCOME") ?? 0f) * objMultiplier) : 0;
                o += objectiveCash;
                line = new SponsorLine(false, false, card.Name ?? "", card.Id, racePoints, cashPerPoint, met, text, objectiveCash);
            }

            Sponsors.Add(line);
            ShowSponsor(i, line);
        }

        var economy = EconomyService.Instance;
        var cap = economy.GetSoftCurrencyCap();
        var earned = economy.GetSoftEarnedToday();
        EarnedToday = earned;
        economy.AddCash(EconomyService.Soft, Math.Min(economy.GetEarnableAmount(), r + o), true, true);
        if (r + o + earned < cap || Tutorial != (int)TutorialState.DONE)
        {
            sponsorDailyCapacity?.SetSponsorLimitReach(false, 0);
        }
        else
        {
            sponsorDailyCapacity?.SetSponsorLimitReach(true, r + o + earned - cap);
        }

        return (r, o);
    }

    /// <summary>The sponsor slots of this race, as shown.</summary>
    public List<SponsorLine> Sponsors { get; } = [];

    /// <summary>Shows one sponsor slot: its sponsor with both missions, an empty slot, or no marketing at all.</summary>
    public void ShowSponsor(int index, SponsorLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var slot = index < sponsorRewardsObjects.Length ? sponsorRewardsObjects[index] : null;
        slot?.SetEmptySponsor(line.IsEmpty || line.IsNoMarketing, index, Tutorial);
        if (line.IsNoMarketing)
        {
            slot?.SetNoMarketing(index, Tutorial);
            sponsorDailyCapacity?.SceneObject.SetActive(false);
            return;
        }

        if (line.IsEmpty)
        {
            return;
        }

        slot?.SetSponsorImage(line.CardId > 0 ? Hq.Shell.SpritePackerService.Instance.GetSprite(line.CardId.ToString(CultureInfo.InvariantCulture)) : null, line.Name);
        slot?.SetMission1(line.RacePoints, line.CashPerPoint);
        slot?.SetMission2(line.Met, line.ObjectiveText, line.ObjectiveCash);
    }

    private static float LastStat(Item card, string upperName)
    {
        var value = 0f;
        foreach (var stat in card.itemStats)
        {
            if (string.Equals(stat.name?.ToUpperInvariant(), upperName, StringComparison.Ordinal))
            {
                value = stat.value;
            }
        }

        return value;
    }

    /// <summary>A sponsor objective over the player's two final places.</summary>
    public bool CheckCondition(int driver, int position) => ResultRules.CheckCondition(driver, position, m_pos1, m_pos2);

    /// <summary>The reward record of the reply: the cash that fitted under the cap, the reply's experience and league points.</summary>
    public void BundleDrawResponse(JsonReply reply, IReadOnlyList<int> cupsWin, IReadOnlyList<int> cupsLose)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var points = reply.Points is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : (SceneTransitionController.Instance.m_justWonRace ? Last(cupsWin) : Last(cupsLose));
        Reward = new EndOfGameReward { TotalCash = CachedCash, TotalXP = reply.Xp, TotalPoints = points, TotalTime = 0f };
        if (m_waitingForReward)
        {
            m_waitingForReward = false;
            InitiateRaceReward(m_hasWon, m_racePoints, false);
        }
    }

    private static int Last(IReadOnlyList<int> table) => table.Count > 0 ? table[^1] : 0;

    /// <summary>The figures of a "Draw" reply the screen uses.</summary>
    public sealed record JsonReply(int Xp, string? Points, bool Victory);

    /// <summary>The league points of the race, never taking the player below 0.</summary>
    public static void EarnCupsReward(int cupsAmount) =>
        LeagueUpService.Instance.AddLeaguePoints(Math.Max(cupsAmount, -Math.Abs(LeagueUpService.Instance.LeaguePoints)));

    public static void EarnXpReward(int xpAmount) => LevelUpService.Instance.AddXP(xpAmount);

    /// <summary>
    /// Opens the screen. Before the reward reply has come the screen shows its loading circle and
    /// opens itself when the reply arrives; leaving stays possible meanwhile.
    /// </summary>
    public void InitiateRaceReward(bool hasPlayerWon, int racePoints, bool noSponsorsEquiped)
    {
        _ = noSponsorsEquiped;
        m_hasWon = hasPlayerWon;
        m_racePoints = racePoints;
        if (Tutorial <= (int)TutorialState.HQ_EQUIP_CAR)
        {
            QuitFromNormalRace();
            return;
        }

        if (RewardsPlayerModel is not { } profile)
        {
            Log.Warning("m_playerModel is null in " + SceneObject.Name + ". Quitting this UI to avoid errors.");
            QuitFromNormalRace();
            return;
        }

        if (profile.Cars.Count == 0)
        {
            Log.Warning("No equipped drivers, cannot generate rewards");
            QuitFromNormalRace();
            return;
        }

        Parent?.SetActive(true);
        m_opened = true;
        if (Reward is null)
        {
            m_waitingForReward = true;
            loadingCircle?.SetActive(true);
            return;
        }

        background?.SetActive(false);
        m_opened = true;
        HudWrite(playerName, profile.Name ?? "");
        ShowFlag(UserService.Instance.User?.selectedFlag ?? "");
        winnerText?.SetActive(hasPlayerWon);
        HudWrite(pointsText, racePoints.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"FLAG\">");
        if (playerCar is not null && SceneTransitionController.Instance.PlayerCarSprite is { } sprite)
        {
            playerCar.Sprite = sprite;
        }

        sponsorDailyCapacity?.SetGaugeDetails(EarnedToday, Math.Clamp(EarnedToday + EarnedNow, 0, Capacity), Capacity);
        ShowPodiumCar();
        InitPanel();
        StartSponsorAnim();
        loadingCircle?.SetActive(false);
    }

    /// <summary>
    /// The player's first car alone on the podium's reward place, drawn into the screen's car
    /// picture; without a podium holding the race's cars the car's side view stays.
    /// </summary>
    public void ShowPodiumCar()
    {
        if (Podium is not { Display: not null, finishCam: { } camera } podium || podiumPicture is null)
        {
            return;
        }

        podium.PlaceCarReward();
        camera.TargetTexture = podiumTexture;
        podium.EnableCamera(true, EFinishCamera.RaceReward);
        podium.lights?.SetActive(true);
        podiumPicture.SceneObject.SetActive(true);
        playerCar?.SceneObject.SetActive(false);
    }

    /// <summary>The level and league panels, and the league points the headquarters will show.</summary>
    public void InitPanel()
    {
        var reward = Reward ?? new EndOfGameReward();
        if (Tutorial <= (int)TutorialState.HQ_FINAL_POPUP)
        {
            reward.TotalXP = 100;
        }

        if (Mode is RaceMode.DailyNormal or RaceMode.DailyFeatured or RaceMode.Seasonal)
        {
            CupsAmount = 0;
        }

        InitXPInfos(reward.TotalXP);
        InitCupsInfos(CupsAmount);
        m_panelShown = true;
        var handover = SceneTransitionController.Instance;
        handover.m_playerLeaguePoints = Math.Max(0, PreviousPlayerPoints + CupsAmount);
        handover.m_preRaceLeaguePoints = PreviousPlayerPoints;
        BackendEnvironment.Analytics.SendEvent("race_reward_sequence",
        [
            new("has_won", m_hasWon ? "True" : "False"),
            new("total_race_points_won", CupsAmount),
            new("equiped_marketing_cards", UserService.Instance.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.DEFAULT, true).Count),
        ]);
    }

    /// <summary>
    /// The league points the backend credited the race (the total never below 0, measured where the
    /// race began): the figure the league panel shows and the headquarters starts its gauge from,
    /// in place of the device's own table, also when the panel is already up.
    /// </summary>
    public void ApplyCreditedCups(int cups)
    {
        CupsAmount = Mode is RaceMode.DailyNormal or RaceMode.DailyFeatured or RaceMode.Seasonal ? 0 : cups;
        if (m_panelShown)
        {
            InitCupsInfos(CupsAmount);
            SceneTransitionController.Instance.m_playerLeaguePoints = Math.Max(0, PreviousPlayerPoints + CupsAmount);
        }
    }

    /// <summary>The level panel: the level, and the experience won or, with none left today, the wait until the next game day.</summary>
    public void InitXPInfos(int xpAmount)
    {
        var levels = LevelUpService.Instance;
        currentLevel = levels.PlayerLevel;
        if (Tutorial == (int)TutorialState.SECONDRACE_WAIT_END)
        {
            ShowLevel(currentLevel, "+" + (200 - levels.PlayerXP).ToString(CultureInfo.InvariantCulture) + " <sprite name=\"XP\">", null);
        }
        else if ((XpEarnable?.Invoke() ?? int.MaxValue) < 1)
        {
            ShowLevel(currentLevel, "0", ResultRules.TimeToDailyReset(Now?.Invoke() ?? TimeService.Instance.GetTime()));
        }
        else
        {
            ShowLevel(currentLevel, XpText(xpAmount), null);
        }
    }

    public static string XpText(int xpAmount) => (xpAmount < 1 ? "" : "+") + xpAmount.ToString(CultureInfo.InvariantCulture) + "<sprite name=\"XP\">";

    /// <summary>Writes the level panel; a wait (no more experience today) shows the lock with it.</summary>
    public void ShowLevel(int level, string reward, string? wait)
    {
        HudWrite(levelText, GameTexts.Get("Generic.Level", "Level").ToUpperInvariant() + " " + level.ToString(CultureInfo.InvariantCulture));
        HudWrite(levelRewardText, reward);
        lockXP?.SetActive(wait is not null);
        if (wait is not null)
        {
            HudWrite(xpLimiteTimer, "<sprite name=\"CHRONO\"> MORE XP IN " + wait);
        }
    }

    /// <summary>The league panel: league and division, and the league points won or lost.</summary>
    public void InitCupsInfos(int cupsAmount)
    {
        var leagues = LeagueUpService.Instance;
        currentDiv = leagues.Division;
        ShowLeague(leagues.PlayerLeagueAsInt, currentDiv, cupsAmount);
        CupsAmount = cupsAmount;
    }

    public void ShowLeague(int league, int division, int cupsAmount)
    {
        HudWrite(leagueText, GameTexts.Get("LeagueName." + league, "League " + league) + " <sprite name=\"D" + division + "\" color=#FCE000>");
        HudWrite(leagueRewardText, (cupsAmount <= 0 ? "" : "+") + cupsAmount.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"CUPS\">");
    }

    // The player's country as its flag, the same picture the top bar and the result screen show.
    private void ShowFlag(string code)
    {
        m_flag = code;
        if (playerFlag is null)
        {
            return;
        }

        playerFlag.SceneObject.SetActive(code.Length > 0);
        if (code.Length > 0)
        {
            playerFlag.SpritePath = GeneratedArt.FlagPath(code);
        }
    }

    /// <summary>The screen as last shown, which a picture can show again.</summary>
    public RewardView CurrentView() => new(
        playerName?.Text ?? "", m_flag, winnerText?.ActiveSelf ?? false, m_racePoints, [.. Sponsors],
        sponsorDailyCapacity is { } g && g.SceneObject.ActiveSelf ? new GaugeView((int)g.currentAmount, (int)g.newAmount, (int)g.maxAmount, g.IsLocked, g.storedCash) : null,
        currentLevel, levelRewardText?.Text ?? "", lockXP?.ActiveSelf == true ? xpLimiteTimer?.Text.Replace("<sprite name=\"CHRONO\"> MORE XP IN ", "", StringComparison.Ordinal) : null,
        LeagueUpService.Instance.PlayerLeagueAsInt, currentDiv, CupsAmount);

    /// <summary>Shows a reward screen from its figures alone (the scene launcher's pictures).</summary>
    public void Show(RewardView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Parent?.SetActive(true);
        background?.SetActive(false);
        loadingCircle?.SetActive(false);
        m_opened = true;
        HudWrite(playerName, view.PlayerName);
        ShowFlag(view.Flag);
        winnerText?.SetActive(view.Won);
        HudWrite(pointsText, view.RacePoints.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"FLAG\">");
        for (var i = 0; i < view.Sponsors.Count; i++)
        {
            ShowSponsor(i, view.Sponsors[i]);
        }

        if (view.Gauge is { } gauge && sponsorDailyCapacity is { } widget)
        {
            widget.SceneObject.SetActive(true);
            widget.SetGaugeDetails(gauge.Current, gauge.New, gauge.Cap);
            widget.SetSponsorLimitReach(gauge.Locked, gauge.Stored);
            widget.FillGauge();
        }

        ShowLevel(view.Level, view.XpReward, view.XpWait);
        ShowLeague(view.League, view.Division, view.Cups);
    }

    public void StartSponsorAnim()
    {
        if (sponsorDailyCapacity is { } gauge && gauge.SceneObject.ActiveInHierarchy)
        {
            gauge.FillGauge();
        }
    }

    private void ContinuePressed()
    {
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
        QuitFromNormalRace();
    }

    /// <summary>Back to the headquarters after a normal race, leaving the reward record for it.</summary>
    public static void QuitFromNormalRace()
    {
        var screen = Instance;
        var handover = SceneTransitionController.Instance;
        handover.StoreNewReward(screen?.Reward);
        handover.m_finalPosition_CarOne = 0;
        handover.m_finalPosition_CarTwo = 0;
        var cups = screen?.CupsAmount ?? 0;
        SceneManager.SceneLoaded -= s_onHeadquarters;
        s_onHeadquarters = (scene, _) =>
        {
            if (!SceneNames.Headquarters.Contains(scene.Name))
            {
                return;
            }

            SceneManager.SceneLoaded -= s_onHeadquarters;
            s_onHeadquarters = null;
            LevelUpService.Instance.UpdateXP(true);
            LeagueUpService.Instance.UpdateLeaguePoints(LeagueUpService.Instance.LeaguePoints - cups, true);
            UserService.Instance.RequestSaveUserToGS();
        };
        SceneManager.SceneLoaded += s_onHeadquarters;
        Leave(screen);
    }

    private static Action<Engine.Scene, LoadMode>? s_onHeadquarters;

    /// <summary>
    /// Back to the headquarters after a daily or season race: a met objective completes the
    /// special race the player ran (read before the hand-over's places were reset).
    /// </summary>
    public static void QuitFromSpecialRace(ChallengeRace? race, bool hasPlayerWon, int firstPlace, int secondPlace)
    {
        if (race is not null && CheckSpecialRaceObjective(race, hasPlayerWon, firstPlace, secondPlace))
        {
            race.Complete();
        }

        SceneTransitionController.Instance.m_justWonDailyRace = true;
        Leave(Instance);
    }

    private static void Leave(Rewards? screen)
    {
        if (screen?.LeaveRace is { } leave)
        {
            leave();
            return;
        }

        EventService.Instance?.RemoveAll();
        SceneTransitionController.Instance.InitiateRaceReward = true;
        ChangeScene.Instance.NextScene(SceneNames.Headquarters, false);
    }

    /// <summary>
    /// Whether a special race's result meets its objective: beating the rival, or one car (both
    /// cars) at the objective's place or better; places are 0-based. Without a race, beating the
    /// rival does.
    /// </summary>
    public static bool CheckSpecialRaceObjective(ChallengeRace? race, bool playerWon, int firstPlace, int secondPlace)
    {
        if (race is null)
        {
            return playerWon;
        }

        switch (race.winCon)
        {
            case ChallengeWinCon.BEAT_OPP:
                return playerWon;
            case ChallengeWinCon.PLACE_1:
                return race.winDetail >= firstPlace + 1 || race.winDetail >= secondPlace + 1;
            case ChallengeWinCon.PLACE_2:
                return race.winDetail >= firstPlace + 1 && race.winDetail >= secondPlace + 1;
            default:
                Log.Error("There is a problem");
                return true;
        }
    }

    private static void HudWrite(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}

/// <summary>One sponsor slot of the reward screen: its sponsor's race-point cash and objective, or an empty slot.</summary>
public sealed record SponsorLine(bool IsEmpty, bool IsNoMarketing, string Name, int CardId, int RacePoints, int CashPerPoint, bool Met, string ObjectiveText, int ObjectiveCash)
{
    public static SponsorLine Empty { get; } = new(true, false, "", 0, 0, 0, false, "", 0);

    public static SponsorLine NoMarketing { get; } = new(true, true, "", 0, 0, 0, false, "", 0);
}

/// <summary>The day's cap gauge: earned before and after the race, the cap, and the lock with the cash beyond the cap.</summary>
public sealed record GaugeView(int Current, int New, int Cap, bool Locked, int Stored);

/// <summary>What the reward screen shows.</summary>
public sealed record RewardView(string PlayerName, string Flag, bool Won, int RacePoints, List<SponsorLine> Sponsors, GaugeView? Gauge, int Level, string XpReward,
    string? XpWait, int League, int Division, int Cups);
