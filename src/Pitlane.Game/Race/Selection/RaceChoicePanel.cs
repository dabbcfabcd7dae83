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
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using static Pitlane.Game.Race.Selection.SelectionUi;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// What a race is worth before it is launched: cups won or lost in the division, the league and
/// next-division gauge, the most cash a sprint or an endurance race can bring, the day's sponsor
/// capacity with its paid refresh, and the daily race cards.
/// </summary>
public sealed class RaceChoicePanel : Component
{
    public const int LegendLeague = 5;

    /// <summary>The first pause before the activities are asked again after a failure; it doubles up to a minute.</summary>
    public const float FirstRetryDelay = 2f;

    /// <summary>
    /// The level whose milestone opens the daily races: until the player has claimed it on the
    /// level track, the race choice shows the level they open at instead of the cards.
    /// </summary>
    public const int DailyRacesLevel = 4;

    public PlayButton? m_playButton;
    public List<DailyRaceController> m_dailyRaces = [];
    public SceneObject? timedRacesChoicePanel;
    public Label? m_timerText;

    /// <summary>What the daily races' place says while their level milestone is still to claim.</summary>
    public Label? m_dailyLockedText;
    public Label? m_divisionText;
    public Label? m_nextDivisionText;
    public Label? m_pointsText;
    public Label? m_sprintPointsWin;
    public Label? m_sprintPointsLose;
    public Label? m_sprintMaxCash;
    public Label? m_enduPointsWin;
    public Label? m_enduPointsLose;
    public Label? m_enduMaxCash;
    public Label? m_capacityProgressText;
    public Label? m_refreshCapacityButtonText;
    public Label? m_refreshCapacityTimerText;

    /// <summary>The capacity's own countdown to the next cap reset, kept up while the panel shows, full or not.</summary>
    public Label? m_otherrefreshCapacityTimerText;
    public Label? m_waitingText;
    public Image? m_leagueImage;
    public Image? m_nextLeagueImage;
    public Image? m_pointsGauge;
    public Image? m_capacityProgressBar;
    public SceneObject? m_capacityFull;
    public CanvasGroup? m_baseCapacityCg;
    public Button? m_refreshCapacityButton;
    public SceneObject? m_waiting;
    public DateTime m_nextResetDate;

    /// <summary>The sponsorship popup this panel opened, whose countdown it keeps running while it is open.</summary>
    public Hq.Shell.PopupInfo? sponsorshipPopup;
    public string m_nextResetString = "{0}";

    private readonly List<Camera> mainCams = [];
    private EventDelegate<OnActivitiesLoadFinished>? m_onLoaded;
    private EventDelegate<OnSoftCapReset>? m_onCapReset;
    private float m_retryDelay = FirstRetryDelay;

    public PlayButton? PlayButton => m_playButton;

    public SceneObject? GetTimedRacesChoicePanel() => timedRacesChoicePanel;

    /// <summary>Fills the panel: cards, cups, league gauge, capacity, most cash.</summary>
    public void InitPanel()
    {
        FaderManager.Instance.FadeIn(0.5f);
        m_waiting?.SetActive(false);
        var dailyOpen = DailyRacesOpen(UserService.Instance.User?.reachedMilestones);
        for (var i = 0; i < m_dailyRaces.Count; i++)
        {
            m_dailyRaces[i].raceChoicePan = this;
            if (dailyOpen)
            {
                m_dailyRaces[i].SetRace(i);
            }
            else
            {
                m_dailyRaces[i].SceneObject.SetActive(false);
            }
        }

        m_timerText?.SceneObject.SetActive(dailyOpen);
        m_dailyLockedText?.SceneObject.SetActive(!dailyOpen);
        SetText(m_dailyLockedText, dailyOpen ? string.Empty : Localiser.Current.Get("WorldMap.UnlockLevel", DailyRacesLevel));

        var activities = ActivitiesService.Instance;
        var leagues = LeagueUpService.Instance;
        var d = leagues.GlobalDivision(-10);
        SetText(m_sprintPointsWin, CupsText("RaceChoicePanel.WinCups", activities.CupsWinPerDivision, d));
        SetText(m_enduPointsWin, CupsText("RaceChoicePanel.WinCups", activities.CupsWinPerDivision, d));
        SetText(m_sprintPointsLose, CupsText("RaceChoicePanel.LoseCups", activities.CupsLosePerDivision, d));
        SetText(m_enduPointsLose, CupsText("RaceChoicePanel.LoseCups", activities.CupsLosePerDivision, d));

        var points = UserService.Instance.LeaguePoints;
        var (league, division) = leagues.LeagueAndDivision(points);
        var gauge = Gauge(leagues, league, division, points);
        SetText(m_divisionText, Localiser.Current.Get("Generic.Division") + " " + division.ToString(CultureInfo.InvariantCulture));
        SetLeague(m_leagueImage, m_divisionText, league);
        m_nextLeagueImage?.SceneObject.SetActive(gauge.NextLeague > 0);
        if (gauge.NextLeague > 0)
        {
            SetText(m_nextDivisionText, Localiser.Current.Get("Generic.Division") + " " + gauge.NextDivision.ToString(CultureInfo.InvariantCulture));
            SetLeague(m_nextLeagueImage, m_nextDivisionText, gauge.NextLeague);
        }
        else
        {
            SetText(m_nextDivisionText, string.Empty);
        }

        SetText(m_pointsText, gauge.Text);
        if (m_pointsGauge is not null)
        {
            m_pointsGauge.FillAmount = gauge.Fill;
        }

        SetCapacityGauge();
        GetMaxCashValues();
        if (m_refreshCapacityButton is not null)
        {
            m_refreshCapacityButton.OnClick.RemoveAllListeners();
            m_refreshCapacityButton.OnClick.AddListener(OpenSponsorLimitPopup);
        }
    }

    /// <summary>Whether the player has claimed the level milestone that opens the daily races.</summary>
    public static bool DailyRacesOpen(IEnumerable<string>? claimedMilestones) =>
        claimedMilestones?.Contains("Level " + DailyRacesLevel.ToString(CultureInfo.InvariantCulture), StringComparer.Ordinal) ?? false;

    /// <summary>A cups text for the division; division 0 (below every cut-off) reads the first entry.</summary>
    public static string CupsText(string key, IReadOnlyList<int> table, int globalDivision)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Count == 0)
        {
            return string.Empty;
        }

        return Localiser.Current.Get(key, table[Math.Clamp(globalDivision - 1, 0, table.Count - 1)]);
    }

    /// <summary>
    /// The next step of the league gauge from league n, division div and the points: the next
    /// league and division (0 past the legend league), the points text and the fill.
    /// </summary>
    public static (int NextLeague, int NextDivision, string Text, float Fill) Gauge(LeagueUpService leagues, int league, int division, int points)
    {
        ArgumentNullException.ThrowIfNull(leagues);
        var text = points.ToString(CultureInfo.InvariantCulture);
        var next = division == 1 ? league + 1 : league;
        if (next > LegendLeague || leagues.CutOffPoints.Length == 0)
        {
            return (0, 0, text, 1f);
        }

        var nextDivision = division == 1 ? leagues.DivisionNumber(next) : division - 1;
        var lower = CutOff(leagues, league, division);
        var upper = CutOff(leagues, next, nextDivision);
        if (upper is null)
        {
            return (0, 0, text, 1f);
        }

        var span = (float)(upper.Value - (lower ?? 0));
        var fill = span <= 0f ? 1f : Math.Clamp((points - (lower ?? 0)) / span, 0f, 1f);
        return (next, nextDivision, text + "/" + upper.Value.ToString(CultureInfo.InvariantCulture), fill);
    }

    private static int? CutOff(LeagueUpService leagues, int league, int division) =>
        league >= 0 && league < leagues.CutOffPoints.Length && division >= 1 && division < leagues.CutOffPoints[league].Length
            ? leagues.CutOffPoints[league][division]
            : null;

    public void SetCapacityGauge()
    {
        var economy = EconomyService.Instance;
        var cap = economy.GetSoftCurrencyCap();
        var earned = economy.GetSoftEarnedToday();
        var culture = Localiser.Current.Culture;
        SetText(m_capacityProgressText, earned.ToString("N0", culture) + " / " + cap.ToString("N0", culture));
        if (m_capacityProgressBar is not null)
        {
            m_capacityProgressBar.FillAmount = cap > 0 ? Math.Clamp(earned / (float)cap, 0f, 1f) : 0f;
        }

        if (cap > 0 && economy.GetEarnableAmount() <= 0 && UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            if (m_baseCapacityCg is not null)
            {
                m_baseCapacityCg.Alpha = 0.5f;
            }

            m_capacityFull?.SetActive(true);
            CancelInvoke(nameof(UpdateCapacityRefreshInfo));
            InvokeRepeating(nameof(UpdateCapacityRefreshInfo), 0f, 1f);
            return;
        }

        if (m_baseCapacityCg is not null)
        {
            m_baseCapacityCg.Alpha = cap > 0 ? 1f : 0f;
        }

        m_capacityFull?.SetActive(false);
    }

    public void UpdateCapacityRefreshInfo()
    {
        var time = TimeService.Instance;
        if (m_nextResetDate <= time.GetTime())
        {
            if (m_baseCapacityCg is not null)
            {
                m_baseCapacityCg.Alpha = 1f;
            }

            m_capacityFull?.SetActive(false);
            return;
        }

        SetText(m_refreshCapacityTimerText, string.Format(CultureInfo.InvariantCulture, m_nextResetString, time.GetTimerString(m_nextResetDate)));
        if (sponsorshipPopup is { SceneObject.ActiveInHierarchy: true } open && m_refreshCapacityTimerText is { } timer)
        {
            SetText(open.TimedOfferText, timer.Text);
        }
        SetText(m_refreshCapacityButtonText, time.GetFastTrackPrice(m_nextResetDate).ToString("N0", Localiser.Current.Culture) + " <sprite name=\"CREDITS\">");
    }

    public void UpdateTimers()
    {
        var time = TimeService.Instance;
        SetText(m_timerText, Localiser.Current.Get("Timer.ResetIn", time.GetTimerString(TimeService.DailyResetAfter(time.GetTime()))));
        SetText(m_otherrefreshCapacityTimerText, string.Format(CultureInfo.InvariantCulture, m_nextResetString, time.GetTimerString(Later(EconomyService.Instance.NextSoftCapReset(), time.GetTime()))));
    }

    // A window with no cash to earn is not reopened by the clock's check; its countdown stays at zero.
    private static DateTime Later(DateTime a, DateTime b) => a > b ? a : b;

    /// <summary>The most cash a sprint and an endurance race can bring, from the equipped sponsors.</summary>
    public void GetMaxCashValues()
    {
        var (sprint, endurance) = MaxCash(UserService.Instance, ActivitiesService.Instance);
        SetText(m_sprintMaxCash, MaxCashText(sprint));
        SetText(m_enduMaxCash, MaxCashText(endurance));
    }

    public static (int Sprint, int Endurance) MaxCash(UserService users, ActivitiesService activities)
    {
        ArgumentNullException.ThrowIfNull(users);
        ArgumentNullException.ThrowIfNull(activities);
        static int Points(List<int> table) => (table.Count > 0 ? table[0] : 0) + (table.Count > 1 ? table[1] : 0);
        var sprintPoints = Points(activities.RacePointsPerPositionSprint);
        var endurancePoints = Points(activities.RacePointsPerPositionEndurance);
        var a = 0;
        var o = 0;
        foreach (var sponsor in users.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.SPONSOR, false))
        {
            a += (int)MathF.Floor(sponsor.FindStatIgnoreCase("DOLLARS_PER_RACE_POINT") ?? 0f);
            o += (int)MathF.Floor(sponsor.FindStatIgnoreCase("OBJECTIVE_INCOME") ?? 0f);
        }

        var p = 100f;
        var q = 100f;
        foreach (var sub in new[] { Subcategory.BUSINESS_DEVELOPER, Subcategory.PUBLIC_RELATION })
        {
            foreach (var card in users.GetEquipedItemsByType(InventoryItem.MARKETING, sub, false).Where(c => c.slot == 1))
            {
                p += card.FindStatIgnoreCase("DOLLARS_PER_RACE_POINT_MULTIPLIER") ?? 0f;
                q += card.FindStatIgnoreCase("OBJECTIVE_INCOME_MULTIPLIER") ?? 0f;
            }
        }

        var perPoint = (int)MathF.Floor(p / 100f * a);
        var objective = (int)MathF.Floor(q / 100f * o);
        return (objective + (perPoint * sprintPoints), objective + (perPoint * endurancePoints));
    }

    public static string MaxCashText(int amount) =>
        amount <= 0 ? string.Empty : Localiser.Current.Get("Generic.UpTo", amount.ToString("N0", Localiser.Current.Culture) + " <sprite name=\"CASH\">");

    /// <summary>The paid refresh of the day's sponsor capacity.</summary>
    public void OpenSponsorLimitPopup()
    {
        var popup = PopupController.Ensure().OpenPanel(Hq.Shell.Popups.SponsorshipLimitPopup.TemplateName, false, true, true);
        sponsorshipPopup = popup;
        if (popup is null)
        {
            return;
        }

        SetText(popup.TimedOfferText, Localiser.Current.Get("Timer.ResetIn", TimeService.Instance.GetTimerString(EconomyService.Instance.NextSoftCapReset())));

        var cap = EconomyService.Instance.GetSoftCurrencyCap();
        (popup as Hq.Shell.Popups.SponsorshipLimitPopup)?.SetGaugeAmountText(cap.ToString(CultureInfo.InvariantCulture) + " / " + cap.ToString(CultureInfo.InvariantCulture));
        if (popup.ConfirmButtonText is not null)
        {
            popup.ConfirmButtonText.Text = TimeService.Instance.GetFastTrackPrice(m_nextResetDate).ToString("N0", Localiser.Current.Culture) + " <sprite name=\"CREDITS\">";
        }

        if (popup.ConfirmButton is not null)
        {
            popup.ConfirmButton.OnClick.RemoveAllListeners();
            popup.ConfirmButton.OnClick.AddListener(CheckPrice);
        }
    }

    /// <summary>Pays the refresh when the credits are there; otherwise says how many are missing. Nothing is charged on a refusal.</summary>
    public void CheckPrice()
    {
        var economy = EconomyService.Instance;
        var held = economy.GetCurrency(EconomyService.Hard);
        var price = TimeService.Instance.GetFastTrackPrice(economy.NextSoftCapReset());
        PopupController.Instance?.ExitPopup();
        if (held < price)
        {
            Hq.Shell.Popups.ShellPopups.NotEnough(EconomyService.Hard, price - held);
        }
        else
        {
            economy.ConfirmRefreshCapacity(true);
        }

        SetCapacityGauge();
    }

    /// <summary>Hides every part of the panel, then the panel.</summary>
    public void CloseAll()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(false);
        }

        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        ActivitiesService.Instance.raceChoicePanel = this;
        m_onLoaded = _ => InitPanel();
        m_onCapReset = _ =>
        {
            m_nextResetDate = EconomyService.Instance.NextSoftCapReset();
            if (SceneObject.ActiveInHierarchy)
            {
                InitPanel();
            }
        };
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(true);
        }

        m_waiting?.SetActive(false);
        FaderManager.Instance.SetBlack();
        var activities = ActivitiesService.Instance;
        if (!activities.Loaded)
        {
            activities.GetActivities();
        }

        if (EventService.Instance is { } events && m_onLoaded is not null && m_onCapReset is not null)
        {
            events.AddListener(m_onLoaded);
            events.AddListener(m_onCapReset);
        }

        m_retryDelay = FirstRetryDelay;
        StartRoutine(WaitForActivities());
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(UpdateTimers));
        CancelInvoke(nameof(UpdateCapacityRefreshInfo));
        foreach (var camera in mainCams)
        {
            if (Objects.IsAlive(camera))
            {
                camera.Enabled = true;
            }
        }

        mainCams.Clear();
        RemoveListeners(m_onLoaded, m_onCapReset);
    }

    // While the activities have not come, the panel says so over a lifted fader, and asks again
    // after a pause that grows, instead of waiting in the dark for ever.
    private IEnumerator WaitForActivities()
    {
        var activities = ActivitiesService.Instance;
        var waited = 0f;
        while (!activities.Loaded)
        {
            if (waited >= 0.5f && m_waiting is not null && !m_waiting.ActiveSelf)
            {
                FaderManager.Instance.FadeIn(0.3f);
                m_waiting.SetActive(true);
                SetText(m_waitingText, GameTexts.Get("RaceChoicePanel.Waiting", "Looking for today's races…"));
            }

            if (waited >= m_retryDelay)
            {
                waited = 0f;
                m_retryDelay = Math.Min(m_retryDelay * 2f, 60f);
                activities.GetActivities();
            }

            waited += Time.UnscaledDeltaTime;
            yield return null;
        }

        UpdateTimers();
        InvokeRepeating(nameof(UpdateTimers), 1f, 1f);
        m_nextResetString = Localiser.Current.Get("Timer.ResetIn");
        m_nextResetDate = EconomyService.Instance.NextSoftCapReset();
        foreach (var camera in Objects.FindAll<Camera>(includeInactive: false))
        {
            if (camera.Enabled && !camera.SceneObject.Name.StartsWith("UI", StringComparison.Ordinal))
            {
                camera.Enabled = false;
                mainCams.Add(camera);
            }
        }

        InitPanel();
    }

    private static void SetLeague(Image? image, Label? text, int league)
    {
        if (image is not null && league >= 1 && league <= LegendLeague)
        {
            image.SpritePath = LeagueCup;
            image.Color = LeagueColour(league);
        }

        if (text is not null)
        {
            text.Color = league is 1 or 4 ? Palette.Text : Palette.TextMuted;
        }
    }

    /// <summary>The picture of a league's cup, white so that the league's colour shows as it is.</summary>
    public const string LeagueCup = "UI/Cup";

    /// <summary>The colour of a league's cup, by league index (1 the entry league).</summary>
    public static Color LeagueColour(int league) => league switch
    {
        1 => Palette.Disabled,
        2 => Palette.Secondary,
        3 => Palette.Success,
        4 => Palette.Warning,
        _ => Palette.Cups,
    };
}
