using System.Globalization;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The end-of-race screen: every car's line, the duel between the player's team and the rival's
/// (or a special race's objective), the player's career counters, the reward request, and the
/// tap that goes on to the reward screen or back to the headquarters. It also holds the
/// race-points arithmetic the race model and the HUD borrow.
/// </summary>
public sealed class RaceResultPanel : Component
{
    /// <summary>The name of the result screen's scene object.</summary>
    public const string ObjectName = "RaceResultPanel";

    public const string ContinueButtonName = "Continue Button";

    /// <summary>The player's two cars and the rival's two: the results the duel waits for.</summary>
    public const int DuelCars = 4;

    /// <summary>Objects hidden together with the HUD when the screen opens.</summary>
    public List<SceneObject> m_additionalObjectsToDeactivate = [];

    public SceneObject? m_panel;
    public Button? m_continueButton;
    public RaceResultEntryUIList? m_raceResults;
    public RaceResultVersus? m_versus;

    /// <summary>The podium the duel's first cars are copied onto, and the band of the screen showing it.</summary>
    public FinishCameraView? m_podium;
    public RawImage? m_podiumPicture;

    /// <summary>The labels of the high step (the duel's winner) and the low one.</summary>
    public PodiumElement[] m_podiumPlaces = [];

    /// <summary>The spot the host may speak from over the result, free once <see cref="ReserveHostSpot"/> has made room for it.</summary>
    public RectTransform? m_hostSpot;

    private RaceResultEntry?[] m_entries = [];
    private RacingUI? m_racingUi;
    private RaceModel? m_raceModel;
    private AICars? m_aiCars;
    private int[] m_positions = [];
    private bool m_left;
    private bool m_outcomeComputed;
    private bool m_drawSent;

    // Asked again without a pause, a refused reward (a player the backend does not know) was
    // asked for hundreds of times a second for as long as the screen stayed up.
    private readonly RetryBackoff m_drawBackoff = new();
    private bool m_creditSent;
    private bool m_raceCredited;
    private bool m_questsGathered;
    private readonly List<(string Objective, string? QuestId)> m_pendingQuests = [];

    public int nbCarFinished;
    public bool playerWon;

    /// <summary>
    /// Whether the player's team beat the rival's on race points. In a daily or season race the
    /// outcome is the objective instead, but the podium still stands the two teams as they finished.
    /// </summary>
    public bool DuelWon { get; private set; }

    public int playerRacePoints;
    public int rivalRacePoints;
    public bool notDisplayed = true;
    public bool isSpecialRace;
    public ScriptRequest? cachedRequest;
    public int cachedCash;
    public int earnedNow;

    public IReadOnlyList<RaceResultEntry?> Entries => m_entries;

    public bool IsDisplayed { get; private set; }

    /// <summary>Whether the rewards button can be pressed: the whole race is over.</summary>
    public bool CanContinue { get; private set; }

    /// <summary>Where the screen's events go; the scene's bus when not set.</summary>
    public EventService? Events { get; set; }

    /// <summary>The developer console whose reward switch the request reads; the game's when not set.</summary>
    public SROptions? Options { get; set; }

    /// <summary>The reward screen the panel drives; the scene's when not set.</summary>
    public Rewards? RewardScreen { get; set; }

    /// <summary>The final duel places; the duel ranking's, once it is there, may stand in for the panel's own.</summary>
    public Func<RaceModel, (DuelRanking.TeamInfo? Player, DuelRanking.TeamInfo? Rival)>? FinalRanks { get; set; }

    public Button? ContinueButton => m_continueButton;

    /// <summary>Opens the comparison of the player's team with the rival's (by the rival's id), once that screen is there.</summary>
    public static Action<string>? OpenTeamComparison { get; set; }

    /// <summary>The player team's and the rival team's ranks, 0 first, as the last outcome computed them.</summary>
    public (int Team, int Rival) TeamRanks { get; private set; }

    /// <summary>The 0-based final places of the player's first and second car.</summary>
    public (int First, int Second) PlayerPlaces { get; private set; }

    /// <summary>Whether the player's first and second car retired: a retired car scores no race points.</summary>
    public (bool First, bool Second) PlayerRetired { get; private set; }

    public (int First, int Second) PlayerCarIndexes { get; private set; } = (-1, -1);

    /// <summary>The rival team's first car index; -1 without a rival.</summary>
    public int RivalFirstCar { get; private set; } = -1;

    private bool m_podiumShown;
    private bool m_podiumVictory;
    private (int Player, int Rival) m_podiumCars = (-1, -1);

    public void Init(int carAmount, AICars? aiCars, RacingUI racingUi)
    {
        ArgumentNullException.ThrowIfNull(racingUi);
        m_racingUi = racingUi;
        m_aiCars = aiCars;
        m_entries = new RaceResultEntry?[carAmount];
        m_podiumShown = false;
        m_positions = new int[Math.Max(carAmount, RaceModel.MaxCars)];
        Array.Fill(m_positions, -1);
        if (m_raceResults is not null)
        {
            m_raceResults.CarCount = carAmount;
            m_raceResults.Clear();
        }

        CanContinue = false;
        if (m_continueButton is not null)
        {
            m_continueButton.OnClick.RemoveListener(GoToRewards);
            m_continueButton.OnClick.AddListener(GoToRewards);
        }

        if (m_raceModel is not null)
        {
            m_raceModel.OnRaceResult -= OnRaceResultEvent;
            m_raceModel.OnRaceCompleted -= OnRaceCompleted;
        }

        m_raceModel = racingUi.RaceModel;
        m_raceModel.OnRaceResult -= OnRaceResultEvent;
        m_raceModel.OnRaceResult += OnRaceResultEvent;
        m_raceModel.OnRaceCompleted -= OnRaceCompleted;
        m_raceModel.OnRaceCompleted += OnRaceCompleted;
        nbCarFinished = 0;
        m_outcomeComputed = false;
        m_drawSent = false;
        m_drawBackoff.Reset();
        m_creditSent = false;
        m_raceCredited = false;
        m_questsGathered = false;
        m_pendingQuests.Clear();
        var rewards = Rewards;
        if (rewards is not null)
        {
            rewards.Race = m_raceModel;
            rewards.LeaveRace = racingUi.QuitToHeadquarters;
        }
    }

    private Rewards? Rewards => RewardScreen ?? Rewards.Instance;

    private int Tutorial => m_raceModel?.Services.TutorialState() ?? (int)TutorialState.DONE;

    private RaceMode Mode => m_raceModel?.Services.LastRaceMode ?? RaceMode.Sprint;

    private PlayerModel? Profile => m_raceModel?.PlayerModel;

    private bool IsSprint => m_raceModel is { } race && race.Services.Circuit(Profile?.LastRaceId ?? race.CircuitId) is { Type: 0 };

    /// <summary>Stores car <paramref name="index"/>'s result and puts its line in the list.</summary>
    public void SetupListElement(int index, RaceResultEntry raceResultEntry)
    {
        ArgumentNullException.ThrowIfNull(raceResultEntry);
        if (index < 0 || index >= m_entries.Length)
        {
            return;
        }

        m_entries[index] = raceResultEntry;
        UpdateGrid(raceResultEntry);

        // The screen opens when the fourth car of the duel finishes, which can come before that
        // car's own line: a podium car's time is written when its line arrives.
        if (m_podiumShown && (index == m_podiumCars.Player || index == m_podiumCars.Rival))
        {
            WritePodiumTime(index == m_podiumCars.Player, CarTime(index));
        }
    }

    /// <summary>Finishers in order, then the retired cars in the order they stopped.</summary>
    public void UpdateGrid(RaceResultEntry newRaceResultEntry)
    {
        if (m_raceResults is null)
        {
            return;
        }

        var carCount = m_entries.Length;
        m_raceResults.CarCount = carCount;
        m_raceResults.Mode = Mode;
        if (newRaceResultEntry.DriverPosition >= carCount)
        {
            m_raceResults.Add(newRaceResultEntry);
            return;
        }

        var retired = m_raceResults.Lines.Count(l => l.DriverPosition >= carCount);
        m_raceResults.Insert(m_raceResults.Lines.Count - retired, newRaceResultEntry);
    }

    /// <summary>A car's end: counts the duel's cars, and at the fourth settles the outcome and the reward.</summary>
    public void OnRaceResultEvent(object? sender, OnRaceResultEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (m_aiCars is null || m_raceModel is not { } race || Profile is not { } profile || e.CarIndex < 0 || e.CarIndex >= race.CarCount)
        {
            return;
        }

        var c = e.CarIndex;
        m_positions[c] = e.Position;
        var participant = race.AlignedParticipantIds[c];
        var isPlayer = participant is not null && participant == profile.Id;
        if (participant is null || (!isPlayer && participant != profile.OpponentId))
        {
            return;
        }

        nbCarFinished++;
        if (isPlayer && UserService.Instance.User is { } user && c < m_aiCars.m_carProgressDistance.Length)
        {
            user.totalMetersTraveled += m_aiCars.m_carProgressDistance[c];
        }

        if (nbCarFinished < DuelCars)
        {
            return;
        }

        // The outcome is settled before anything uses it, whatever state the flow is in.
        ComputeOutcome();
        var retired = c < race.MemoryAlignedCars.Length && race.MemoryAlignedCars[c].retired;
        var state = m_racingUi?.FlowState?.Invoke() ?? RacingState.RACE;
        if (!retired && (state == RacingState.RACE || (state == RacingState.ENDRACE && notDisplayed)))
        {
            DisplayPanel();
        }

        if (Tutorial > (int)TutorialState.HQ_EQUIP_CAR)
        {
            CountCareer(profile);
            if (Mode is not (RaceMode.DailyNormal or RaceMode.DailyFeatured))
            {
                PrepareReward(profile);
            }
            else
            {
                // A daily race asks for no reward, but is credited by its key so its quests count.
                CreditRace();
            }
        }

        UserService.Instance.RequestSaveUserToGS();
    }

    private void OnRaceCompleted(object? sender, EventArgs e)
    {
        CanContinue = true;
        if (m_continueButton is not null)
        {
            m_continueButton.Interactable = true;
        }

        DisplayPanel();
    }

    /// <summary>The duel's places, points and winner, from the cars' final places.</summary>
    public void ComputeOutcome()
    {
        if (m_raceModel is not { } race || Profile is not { } profile)
        {
            return;
        }

        var (player, rival) = FinalRanks?.Invoke(race) ?? DuelSides(race, profile);
        var sprint = IsSprint;
        playerRacePoints = SidePoints(race, player, sprint);
        rivalRacePoints = SidePoints(race, rival, sprint);
        isSpecialRace = Mode is RaceMode.DailyNormal or RaceMode.DailyFeatured or RaceMode.Seasonal;
        PlayerPlaces = (player?.firstCarPosition ?? -1, player?.secondCarPosition ?? -1);
        PlayerCarIndexes = (player?.firstCarIndex ?? -1, player?.secondCarIndex ?? -1);
        PlayerRetired = (IsRetired(race, PlayerCarIndexes.First), IsRetired(race, PlayerCarIndexes.Second));
        RivalFirstCar = rival?.firstCarIndex ?? -1;
        playerWon = DuelWon = rival is null ? playerRacePoints > 0 : VersusView.DuelWon(playerRacePoints, rivalRacePoints);
        if (isSpecialRace)
        {
            playerWon = Rewards.CheckSpecialRaceObjective(race.Services.DailyRace(), playerWon, PlayerPlaces.First, PlayerPlaces.Second);
            // Completed and saved now, not when the player leaves the screen: a game closed on the
            // result screen would otherwise lose the won race, and the player would run it again.
            if (playerWon && Tutorial > (int)TutorialState.HQ_EQUIP_CAR && race.Services.DailyRace() is { completed: false } special)
            {
                special.Complete();
                UserService.Instance.RequestSaveUserToGS();
            }
        }

        TeamRanks = FinalTeamRanks(player, rival);
        var handover = SceneTransitionController.Instance;
        handover.m_finalPosition_CarOne = Math.Max(0, PlayerPlaces.First);
        handover.m_finalPosition_CarTwo = Math.Max(0, PlayerPlaces.Second);
        handover.m_index_CarOne = PlayerCarIndexes.First;
        handover.m_index_CarTwo = PlayerCarIndexes.Second;
        handover.m_justWonRace = playerWon;
        m_outcomeComputed = true;
    }

    // Each side's cars in car-index order with their final places.
    private (DuelRanking.TeamInfo? Player, DuelRanking.TeamInfo? Rival) DuelSides(RaceModel race, PlayerModel profile)
    {
        DuelRanking.TeamInfo? Side(string? id, bool isPlayer)
        {
            if (string.IsNullOrEmpty(id))
            {
                return null;
            }

            // The team's first car is its participant's first (the driver in the first block), not
            // the one that started higher on the grid: by car index the podium showed the other car.
            var cars = race.Participants.TryGetValue(id, out var team) && team.Positions.Count > 0
                ? team.Positions.Where(c => c >= 0 && c < race.CarCount).ToList()
                : Enumerable.Range(0, race.CarCount).Where(c => race.AlignedParticipantIds[c] == id).ToList();
            if (cars.Count == 0)
            {
                return null;
            }

            return new DuelRanking.TeamInfo
            {
                isHuman = true,
                isPlayer = isPlayer,
                firstCarIndex = cars[0],
                secondCarIndex = cars.Count > 1 ? cars[1] : -1,
                firstCarPosition = m_positions[cars[0]],
                secondCarPosition = cars.Count > 1 ? m_positions[cars[1]] : -1,
            };
        }

        return (Side(profile.Id, true), Side(profile.OpponentId, false));
    }

    /// <summary>The two teams' ranks from 0, in the duel ranking's order; a tie goes to the player.</summary>
    public static (int Team, int Rival) RankTeams(DuelRanking.TeamInfo? player, DuelRanking.TeamInfo? rival) =>
        player is null || rival is null || DuelRanking.CompareTeams(player, rival, RaceModel.MaxCars) <= 0 ? (0, 1) : (1, 0);

    /// <summary>
    /// The teams' ranks among every team of the race, from the duel ranking's final order when it
    /// holds both sides; otherwise the two sides against each other.
    /// </summary>
    private (int Team, int Rival) FinalTeamRanks(DuelRanking.TeamInfo? player, DuelRanking.TeamInfo? rival)
    {
        if (m_racingUi?.Duel is { } duel && player is not null && rival is not null)
        {
            duel.UpdateFinalRanks(m_positions);
            var p = duel.Teams.FirstOrDefault(t => t.firstCarIndex == player.firstCarIndex);
            var r = duel.Teams.FirstOrDefault(t => t.firstCarIndex == rival.firstCarIndex);
            if (p is { globalPosition: > 0 } && r is { globalPosition: > 0 })
            {
                return (p.globalPosition - 1, r.globalPosition - 1);
            }
        }

        return RankTeams(player, rival);
    }

    private static bool IsRetired(RaceModel race, int car) => car >= 0 && car < race.MemoryAlignedCars.Length && race.MemoryAlignedCars[car].retired;

    private static int SidePoints(RaceModel race, DuelRanking.TeamInfo? side, bool sprint)
    {
        if (side is null)
        {
            return 0;
        }

        var points = 0;
        foreach (var (car, position) in new[] { (side.firstCarIndex, side.firstCarPosition), (side.secondCarIndex, side.secondCarPosition) })
        {
            if (car >= 0 && car < race.MemoryAlignedCars.Length && !IsRetired(race, car) && position >= 0)
            {
                points += race.Services.RacePoints(position, sprint);
            }
        }

        return points;
    }

    private void CountCareer(PlayerModel profile)
    {
        if (UserService.Instance.User is not { } user)
        {
            return;
        }

        user.totalRaceCompeted++;
        if (user.totalRaceCompeted > 1 && !user.kVAuthentified && LocalSettingsKeys.KorvaneConnectSeen.Get() == 0)
        {
            SceneTransitionController.Instance.m_shouldOpenConnect = true;
        }

        if (playerWon)
        {
            user.totalRaceWon++;
        }

        if (profile.GameMode == GameMode.NEARBY)
        {
            user.totalFriendlyRace++;
        }

        if (UserService.Instance.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).FirstOrDefault() is { } car)
        {
            user.racesPerCar ??= [];
            user.racesPerCar[car.Id] = user.racesPerCar.GetValueOrDefault(car.Id) + 1;
        }
    }

    private void PrepareReward(PlayerModel profile)
    {
        var rewards = Rewards;
        if (rewards is null || m_drawSent)
        {
            return;
        }

        rewards.PreviousPlayerPoints = profile.GameMode == GameMode.TUTO ? 0 : profile.LeaguePoints;
        rewards.UpdatePlayerPositions();
        var economy = Economy.EconomyService.Instance;
        var earnedBefore = economy.GetSoftEarnedToday();
        var (r, o) = rewards.InitSponsorsInfos(playerRacePoints);
        earnedNow = r + o;
        rewards.EarnedNow = earnedNow;
        var cap = economy.GetSoftCurrencyCap();
        rewards.Capacity = cap;
        cachedCash = ResultRules.CashUnderCap(earnedNow, earnedBefore, cap);
        rewards.CachedCash = cachedCash;
        if (Tutorial == (int)TutorialState.DONE)
        {
            // Exactly what the versus screen kept is given back, once.
            SceneTransitionController.Instance.GiveBackLeagueLoss();
        }

        cachedRequest = BuildDrawRequest(rewards.Pos1, rewards.Pos2, r, o, TeamRanks.Team, TeamRanks.Rival,
            profile.LeaguePoints - profile.OpponentPoints, IsSprint ? 0 : 1, Options ?? SROptions.current);
        m_drawSent = true;
        SendDraw();
    }

    /// <summary>The "Draw" request; the developer switch reports the console's place and outcome instead.</summary>
    public static ScriptRequest BuildDrawRequest(int pos1, int pos2, int sponsorCash, int objectiveCash, int teamPos, int oppPos, int lpDiff, int raceType, SROptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.m_debugRewards)
        {
            lpDiff = 0;
            teamPos = options.m_playerPosition - 1;
            oppPos = options.m_playerWinsRace ? options.m_playerPosition : options.m_playerPosition - 2;
        }

        return BackendRequests.Script("BundleService", "Draw")
            .Set("pos1", pos1).Set("pos2", pos2)
            .Set("sponsorMultiplier", Math.Max(0, sponsorCash)).Set("objectiveIncome", Math.Max(0, objectiveCash))
            .Set("teamPos", teamPos).Set("oppPos", oppPos).Set("lpDiff", lpDiff).Set("raceType", raceType);
    }

    private void SendDraw()
    {
        if (cachedRequest is { } request && m_raceModel is { } race)
        {
            race.Services.Backend.Send(request, GetRewardResponse);
        }
    }

    /// <summary>The reward reply: the reward record, the win streak, then the league points and experience.</summary>
    public void GetRewardResponse(ScriptReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (m_raceModel is not { } race)
        {
            return;
        }

        if (reply.HasErrors)
        {
            var text = reply.ErrorsJson;
            Log.Error("Error getting rewards... " + text);
            if (text.Contains("timeout", StringComparison.Ordinal))
            {
                race.Services.Analytics.SendEvent("Timeout");
            }

            Log.Warning("ResendRequest should be called here");
            race.Services.After(m_drawBackoff.NextDelay(), () => race.Services.ConnectionCheck(SendDraw));
            return;
        }

        var data = reply.ScriptData;
        var xp = data.GetInt("XP") ?? 0;
        var victory = data.GetBool("Victory") ?? playerWon;
        var activities = ActivitiesService.Instance;
        var rewards = Rewards;
        rewards?.BundleDrawResponse(new Rewards.JsonReply(xp, data.GetString("Points"), victory), activities.CupsWinPerDivision, activities.CupsLosePerDivision);
        var division = LeagueUpService.Instance.GlobalDivision(-10);
        var cups = ResultRules.DivisionEntry(playerWon ? activities.CupsWinPerDivision : activities.CupsLosePerDivision, division);
        if (rewards is not null)
        {
            rewards.XpToAdd = xp;
            rewards.CupsAmount = cups;
        }

        if (UserService.Instance.User is { } user)
        {
            user.winStreak = ResultRules.NextWinStreak(user.winStreak, victory);
            // Saved with the reply, or a game closed on the reward screen keeps the old streak.
            UserService.Instance.RequestSaveUserToGS();
        }

        if (data.GetInt("XPEarnable") is int left && rewards is not null)
        {
            // The backend holds races to a daily experience limit; with none left the screen shows the wait.
            rewards.XpEarnable = () => left;
        }

        if (race.RaceKey is { Length: > 0 })
        {
            CreditRace();
        }
        else
        {
            Rewards.EarnCupsReward(cups);
            Rewards.EarnXpReward(xp);
        }
    }

    // The race model outlives the race scene; a panel left listening to it would settle the next
    // race with its own stale places and credit that race's key before the live panel could.
    protected override void OnDestroy()
    {
        if (m_raceModel is not null)
        {
            m_raceModel.OnRaceResult -= OnRaceResultEvent;
            m_raceModel.OnRaceCompleted -= OnRaceCompleted;
            m_raceModel = null;
        }
    }

    private bool IsDaily => Mode is RaceMode.DailyNormal or RaceMode.DailyFeatured;

    /// <summary>Whether the backend has credited this race's key, so its quests may count.</summary>
    public bool RaceCredited => m_raceCredited;

    /// <summary>
    /// Has the backend credit the race by its key, once: the experience and league points of a
    /// normal race, nothing for a daily one (its challenge pays it). Quests wait for the credit.
    /// </summary>
    private void CreditRace()
    {
        if (m_creditSent || m_raceModel?.RaceKey is not { Length: > 0 } key)
        {
            return;
        }

        m_creditSent = true;
        ProgressionRequests.CreditRace(key, Math.Max(0, PlayerPlaces.First), Math.Max(0, PlayerPlaces.Second), TeamRanks.Team, TeamRanks.Rival,
            IsSprint ? 0 : 1, playerWon, PlayerRetired, credit =>
            {
                m_raceCredited = true;
                Rewards?.ApplyCreditedCups(credit.LeaguePoints);
                // Waiting for the rewards button lost the race's quests to a player who closed the
                // game on this screen: the race counts for them as soon as it is credited.
                CheckEndOfRaceQuests();
            }, IsDaily);
    }

    /// <summary>Opens the screen over the race and hides the HUD with it.</summary>
    public void DisplayPanel()
    {
        if (IsDisplayed)
        {
            return;
        }

        IsDisplayed = true;
        notDisplayed = false;
        (Events ?? EventService.Instance)?.TriggerEvent(new OnRaceResultPanelDisplay());
        if (!m_outcomeComputed)
        {
            ComputeOutcome();
        }

        m_raceModel?.Services.Analytics.SendEvent("screen_view", [new("screen_name", "Result")]);
        foreach (var obj in m_additionalObjectsToDeactivate)
        {
            if (Objects.IsAlive(obj))
            {
                obj.SetActive(false);
            }
        }

        m_panel?.SetActive(true);
        SetupVersusInfo(playerWon);
        if (m_podium is not null && m_racingUi?.RacingCamera?.m_carDisplayModel is { } display)
        {
            m_podium.Display = display;
        }

        var rivalName = Profile?.OpponentId is { } rivalId && m_raceModel?.Participants.GetValueOrDefault(rivalId) is { } rival ? rival.Name : Profile?.OpponentName;
        ShowPodium(DuelWon, PlayerCarIndexes.First, RivalFirstCar, Profile?.Name ?? "", CarTime(PlayerCarIndexes.First), rivalName ?? "", CarTime(RivalFirstCar));
        m_raceResults?.PlayEntry();
    }

    private string CarTime(int car) => car >= 0 && car < m_entries.Length && m_entries[car] is { } line ? ResultRules.TimeText(line.DriverPosition, line.TotalLapTime, line.HasTime) : "";

    /// <summary>
    /// Makes room for the host to speak over the result (the first race's end): the list's lines
    /// grow shorter and the spot between the list and the podium comes free. The spot, or null
    /// without a list.
    /// </summary>
    public RectTransform? ReserveHostSpot()
    {
        if (m_raceResults is null || m_hostSpot is null)
        {
            return null;
        }

        Results.ResultScreenBuilder.Compact(m_raceResults);
        m_hostSpot.SceneObject.SetActive(true);
        return m_hostSpot;
    }

    /// <summary>
    /// Copies both teams' first cars onto the podium (the duel's winner on the high step) and shows
    /// it with each step's team and time. Nothing shows when the race's cars are not known.
    /// </summary>
    public void ShowPodium(bool victory, int playerCar, int rivalCar, string playerName, string playerTime, string rivalName, string rivalTime)
    {
        if (m_podium is not { Display: not null } podium)
        {
            return;
        }

        podium.FirstCars = (playerCar, rivalCar);
        podium.PlaceCars(victory);
        podium.EnableCamera(true, EFinishCamera.RaceResul);
        m_podiumPicture?.SceneObject.SetActive(true);
        m_podiumShown = true;
        m_podiumVictory = victory;
        m_podiumCars = (playerCar, rivalCar);
        var (high, low) = victory ? ((playerName, playerTime), (rivalName, rivalTime)) : ((rivalName, rivalTime), (playerName, playerTime));
        foreach (var (place, (name, time)) in m_podiumPlaces.Zip(new[] { high, low }))
        {
            if (place.TeamName is { } team)
            {
                team.Text = name;
            }

            if (place.Time is { } label)
            {
                label.Text = time;
            }
        }
    }

    // The high step is the duel's winner's.
    private void WritePodiumTime(bool player, string time)
    {
        var step = player == m_podiumVictory ? 0 : 1;
        if (step < m_podiumPlaces.Length && m_podiumPlaces[step].Time is { } label)
        {
            label.Text = time;
        }
    }

    /// <summary>The screen as shown now, which a picture can show again.</summary>
    public ResultView? CurrentView() => m_versus?.Shown is { } versus && m_raceResults is { } list
        ? new ResultView(Mode, m_entries.Length, [.. list.Lines], versus)
        : null;

    /// <summary>Shows a result screen from its figures alone (the scene launcher's pictures).</summary>
    public void Show(ResultView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        m_entries = new RaceResultEntry?[view.CarCount];
        if (m_raceResults is { } list)
        {
            list.CarCount = view.CarCount;
            list.Mode = view.Mode;
            list.Clear();
            foreach (var line in view.Lines)
            {
                list.Add(line);
            }
        }

        IsDisplayed = true;
        notDisplayed = false;
        m_panel?.SetActive(true);
        m_versus?.Show(view.Versus);
        m_raceResults?.PlayEntry();
    }

    /// <summary>The duel block: both teams with their points and the winner larger, or a special race's objective.</summary>
    public void SetupVersusInfo(bool victory)
    {
        if (m_versus is null || m_raceModel is not { } race || Profile is not { } profile)
        {
            return;
        }

        Participants(race, profile, out var rival);
        var view = new VersusView(
            profile.Name ?? "", UserService.Instance.User?.selectedFlag ?? "", profile.LeaguePoints, playerRacePoints,
            rival?.Name ?? profile.OpponentName ?? "", rival?.Flag ?? "", rival?.LeaguePoints ?? profile.OpponentPoints, rivalRacePoints,
            victory, isSpecialRace, isSpecialRace ? ObjectiveText(race.Services.DailyRace()) : "",
            Tutorial == (int)TutorialState.DONE && !isSpecialRace, rival is not null);
        m_versus.Show(view);
        if (m_versus.rivalComparatorButton is { } compare)
        {
            compare.OnClick.RemoveAllListeners();
            compare.OnClick.AddListener(() => OpenTeamComparison?.Invoke(profile.OpponentId ?? ""));
        }

        if (victory)
        {
            SoundManager.Instance.PlaySound("Win", 0.5f);
        }
    }

    private static void Participants(RaceModel race, PlayerModel profile, out RacePlayer? rival)
    {
        rival = null;
        if (profile.OpponentId is { } id)
        {
            race.Participants.TryGetValue(id, out rival);
        }
    }

    /// <summary>The objective of a special race, as the player reads it.</summary>
    public static string ObjectiveText(ChallengeRace? race)
    {
        if (race is null)
        {
            return "";
        }

        var format = GameTexts.Get("TimedRace.Objective_" + race.winCon, race.winCon switch
        {
            ChallengeWinCon.PLACE_1 => "One car in the top {0}",
            ChallengeWinCon.PLACE_2 => "Both cars in the top {0}",
            _ => "Beat your rival",
        });
        return format.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, format, race.winDetail) : format;
    }

    /// <summary>The rewards button: the reward screen, or straight back to the headquarters early in the tutorial or after a special race.</summary>
    public void GoToRewards()
    {
        var tutorial = Tutorial;
        if (m_left || tutorial < (int)TutorialState.FIRSTRACE_END)
        {
            return;
        }

        m_left = true;
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
        var rewards = Rewards;
        if (rewards is null)
        {
            Log.Warning("Rewards.Instance is null... There is a problem");
        }

        if (!m_drawSent && tutorial > (int)TutorialState.HQ_EQUIP_CAR && Mode is not (RaceMode.DailyNormal or RaceMode.DailyFeatured) && Profile is { } profile)
        {
            // A duel whose fourth car retired still asks for its reward.
            if (!m_outcomeComputed)
            {
                ComputeOutcome();
            }

            PrepareReward(profile);
        }

        if (tutorial > (int)TutorialState.HQ_EQUIP_CAR && IsDaily)
        {
            if (!m_outcomeComputed)
            {
                ComputeOutcome();
            }

            CreditRace();
        }

        SceneTransitionController.Instance.m_playerRacePoints = playerRacePoints;
        if (tutorial == (int)TutorialState.FIRSTRACE_END)
        {
            UserService.Instance.DelayedIncrementTutorialStep();
        }

        CheckEndOfRaceQuests();
        if (tutorial <= (int)TutorialState.HQ_EQUIP_CAR || rewards is null)
        {
            LeaveToHeadquarters();
            return;
        }

        m_panel?.SetActive(false);
        m_podium?.EnableCamera(false, EFinishCamera.RaceResul);
        if (isSpecialRace)
        {
            Rewards.QuitFromSpecialRace(m_raceModel?.Services.DailyRace(), playerWon, PlayerPlaces.First, PlayerPlaces.Second);
            return;
        }

        rewards.Podium = m_podium;
        rewards.InitiateRaceReward(playerWon, playerRacePoints, !HasSponsor());
        if (!HasSponsor())
        {
            // Without a sponsor there is nothing to show: the reward is stored and the game goes home.
            Rewards.QuitFromNormalRace();
        }
    }

    private void LeaveToHeadquarters()
    {
        if (Rewards is not null)
        {
            Rewards.QuitFromNormalRace();
        }
        else
        {
            m_racingUi?.QuitToHeadquarters();
        }
    }

    private static bool HasSponsor() => UserService.Instance.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.SPONSOR, false).Count > 0;

    /// <summary>
    /// Reports the race's quest objectives once, from the credit's reply or the rewards button,
    /// whichever comes first; the backend counts them once the race is credited.
    /// </summary>
    public void CheckEndOfRaceQuests()
    {
        if (m_raceModel is not { } race || Tutorial != (int)TutorialState.DONE)
        {
            return;
        }

        if (race.RaceKey is not { Length: > 0 })
        {
            return;
        }

        if (!m_questsGathered)
        {
            m_questsGathered = true;
            m_pendingQuests.AddRange(EndOfRaceQuests(QuestFacts(race), QuestsService.Instance.allQuestsWeighted));
        }

        FlushQuests();
    }

    /// <summary>
    /// The quest progress a race reports: every plain objective it met, and each current quest
    /// whose own figures (pit stops, boosts, places, tyre sets) the race met, named by its id.
    /// </summary>
    public static List<(string Objective, string? QuestId)> EndOfRaceQuests(RaceQuestFacts facts, IEnumerable<Quest> quests)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(quests);
        var list = ResultRules.EndOfRaceObjectives(facts).Select(o => (o, (string?)null)).ToList();
        foreach (var quest in quests)
        {
            if (quest.IsFinished || !ResultRules.QuestMeasured.Contains(quest.Objective))
            {
                continue;
            }

            var met = ResultRules.EndOfRaceObjectives(facts, name => name == quest.Objective ? (quest.ObjectiveParameterOne, quest.ObjectiveParameterTwo) : (null, null));
            if (met.Contains(quest.Objective))
            {
                list.Add((quest.Objective, quest.ID));
            }
        }

        return list;
    }

    // Sent once the race is credited: the backend counts a race's quests only for a credited key.
    private void FlushQuests()
    {
        if (!m_raceCredited || m_raceModel?.RaceKey is not { Length: > 0 } key)
        {
            return;
        }

        foreach (var (objective, questId) in m_pendingQuests)
        {
            QuestsService.Instance.AddProgress(objective, 1, key, questId);
        }

        m_pendingQuests.Clear();
    }

    /// <summary>What the end-of-race quests look at in this race.</summary>
    public RaceQuestFacts QuestFacts(RaceModel race)
    {
        ArgumentNullException.ThrowIfNull(race);
        var tyres = 0;
        foreach (var car in new[] { PlayerCarIndexes.First, PlayerCarIndexes.Second })
        {
            if (car >= 0 && car < race.RacingTiresUsed.Length && race.RacingTiresUsed[car] is { } used)
            {
                tyres = Math.Max(tyres, used.Count);
            }
        }

        return new RaceQuestFacts(Mode, IsSprint, playerWon, PlayerPlaces.First, PlayerPlaces.Second,
            race.pitstopUsed.ElementAtOrDefault(0), race.pitstopUsed.ElementAtOrDefault(1),
            race.pushToPassUsed.ElementAtOrDefault(0), race.pushToPassUsed.ElementAtOrDefault(1), race.autoRaceUsed, tyres);
    }

    /// <summary>The results in finishing order; cars without a result yet are left out.</summary>
    public List<RaceResultEntry> Ordered()
    {
        var list = new List<RaceResultEntry>(m_entries.Length);
        foreach (var e in m_entries)
        {
            if (e is not null)
            {
                list.Add(e);
            }
        }

        list.Sort((a, b) => a.DriverPosition.CompareTo(b.DriverPosition));
        return list;
    }

    /// <summary>
    /// A result row's time: the winner's race time, and for every other car its gap to the winner
    /// (which is what the race reports for them), both in minutes, seconds and thousandths.
    /// </summary>
    public static string FormatTime(float seconds, bool isGap = false)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            return "--:--.---";
        }

        var time = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        var inv = CultureInfo.InvariantCulture;
        if (!isGap)
        {
            return string.Create(inv, $"{(int)time.TotalMinutes}:{time.Seconds:00}.{time.Milliseconds:000}");
        }

        return time.TotalMinutes >= 1
            ? string.Create(inv, $"+{(int)time.TotalMinutes}:{time.Seconds:00}.{time.Milliseconds:000}")
            : string.Create(inv, $"+{time.Seconds}.{time.Milliseconds:000}");
    }

    /// <summary>Race points of a 0-based finishing place; 0 outside the table.</summary>
    public static int ComputeRacePoints(int position, bool isSprint, ActivitiesService? activities = null)
    {
        IReadOnlyList<int> table = activities is null
            ? (isSprint ? DefaultSprintPoints : DefaultEndurancePoints)
            : (isSprint ? activities.RacePointsPerPositionSprint : activities.RacePointsPerPositionEndurance);
        return position >= 0 && position < table.Count ? table[position] : 0;
    }

    /// <summary>The sprint table a fresh activity service starts with, until the load-all reply replaces it.</summary>
    public static IReadOnlyList<int> DefaultSprintPoints { get; } = [25, 22, 20, 18, 16, 14, 12, 10, 8, 6, 5, 4, 3, 2];

    public static IReadOnlyList<int> DefaultEndurancePoints { get; } = [50, 44, 40, 36, 32, 28, 24, 20, 16, 12, 10, 8, 6, 4];
}
