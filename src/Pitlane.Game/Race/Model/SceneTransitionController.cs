using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// Carries a race's set-up from the headquarters into the circuit scene and the player's figures
/// back: it outlives every scene change, and the race screens read and write its fields.
/// </summary>
public sealed class SceneTransitionController : Component
{
    public const string ObjectName = "SceneTransitionController";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<SceneTransitionController> s_perRuntime = new();


    private static SceneTransitionController? m_instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    public RaceSetup? m_raceSetup;
    public int m_raceID;
    public int[]? m_aIPick;
    public RaceMode lastRaceMode;
    public int m_playerLevel;
    public int m_playerXP;
    public int m_playerCurrency;
    public int m_playerLeaguePoints;
    public int m_finalPosition_CarOne;
    public int m_finalPosition_CarTwo;
    public int m_index_CarOne;
    public int m_index_CarTwo;
    public int m_playerRacePoints;
    public bool m_justWonRace;
    public bool m_justWonDailyRace;
    public bool m_initiateRaceReward;
    public Results.EndOfGameReward? m_storedReward;

    /// <summary>The league points before the last race, which the headquarters' league gauge rises from.</summary>
    public int m_preRaceLeaguePoints;
    public bool m_shouldOpenConnect;
    public bool m_shouldOpenRateUs;
    public bool m_mustResetCapacity;
    public int m_storedCash;
    public List<Item>? m_storedItemList;
    public RacingPlayer[]? m_players;
    public string[]? m_racingDriversName;

    /// <summary>The league points the versus screen took in advance for a possible loss; given back once when the result is known.</summary>
    public int m_preAppliedLeagueLoss;

    /// <summary>The two car pictures of the versus screen, which the race screens show again.</summary>
    public Engine.Art.Sprite? PlayerCarSprite { get; set; }

    public Engine.Art.Sprite? OpponentCarSprite { get; set; }

    private EventDelegate<OnRaceLaunched>? m_onRaceLaunched;

    public static SceneTransitionController Instance
    {
        get
        {
            if (!Objects.IsAlive(m_instance))
            {
                m_instance = Objects.FindFirst<SceneTransitionController>()
                    ?? new SceneObject(ObjectName).AddComponent<SceneTransitionController>();
            }

            return m_instance!;
        }
    }

    public int RaceID => m_raceID;

    public int CircuitID { get; set; }

    public RaceMode LastRaceMode { get => lastRaceMode; set => lastRaceMode = value; }

    public RaceSetup? RaceSetup => m_raceSetup;

    public int[]? AIPick => m_aIPick;

    public int PlayerLevel { get => m_playerLevel; set => m_playerLevel = value; }

    public int PlayerXP { get => m_playerXP; set => m_playerXP = value; }

    public int PlayerCurrency { get => m_playerCurrency; set => m_playerCurrency = value; }

    public int PlayerLeaguePoints { get => m_playerLeaguePoints; set => m_playerLeaguePoints = value; }

    public int FinalPositionCarOne { get => m_finalPosition_CarOne; set => m_finalPosition_CarOne = value; }

    public int FinalPositionCarTwo { get => m_finalPosition_CarTwo; set => m_finalPosition_CarTwo = value; }

    public int Index_CarOne { get => m_index_CarOne; set => m_index_CarOne = value; }

    public int Index_CarTwo { get => m_index_CarTwo; set => m_index_CarTwo = value; }

    public int PlayerRacePoints { get => m_playerRacePoints; set => m_playerRacePoints = value; }

    public bool JustWonRace { get => m_justWonRace; set => m_justWonRace = value; }

    public bool JustFinishDailyRace { get => m_justWonDailyRace; set => m_justWonDailyRace = value; }

    public bool InitiateRaceReward { get => m_initiateRaceReward; set => m_initiateRaceReward = value; }

    public bool ShouldOpenConnect { get => m_shouldOpenConnect; set => m_shouldOpenConnect = value; }

    public bool ShouldOpenRateUs { get => m_shouldOpenRateUs; set => m_shouldOpenRateUs = value; }

    public bool MustResetCapacity { get => m_mustResetCapacity; set => m_mustResetCapacity = value; }

    public int StoredCash { get => m_storedCash; set => m_storedCash = value; }

    public RacingPlayer[]? Players => m_players;

    public string[]? RacingDriversName => m_racingDriversName;

    /// <summary>The player's figures at the launch, which the reward screen adds the race's gains to.</summary>
    public void StorePlayerInfo()
    {
        var users = UserService.Instance;
        m_playerLevel = users.PlayerLevel;
        m_playerCurrency = users.GetCurrency("SOFT");
        m_playerXP = users.PlayerXP;
        m_playerLeaguePoints = users.LeaguePoints;
    }

    /// <summary>Gives back the league points taken in advance, exactly the amount taken, once.</summary>
    public int GiveBackLeagueLoss()
    {
        var taken = m_preAppliedLeagueLoss;
        m_preAppliedLeagueLoss = 0;
        if (taken > 0 && UserService.Instance.User is { } user)
        {
            user.LeaguePoints += taken;
            user.TempLeaguePoints = user.LeaguePoints;
        }

        return taken;
    }

    public void BuildRaceSetUp(CircuitVO raceData)
    {
        m_raceSetup = new RaceSetup();
        m_raceID = raceData.Id;
        m_aIPick = raceData.AIList;
        m_raceSetup.PlayerCar = SetUpCar(2, [1, 2]);
        m_raceSetup.LapNb = raceData.LapNb;
        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            var crew = new FilterList { slotFilters = [new SlotFilter(InventoryItem.RACING_CREW, [Subcategory.DEFAULT])] };
            m_raceSetup.SupportStaff = [.. UserService.Instance.GetItemsWithSlotFilters(crew, true)];
        }
    }

    public DriverCarTeam[] SetUpCar(int nbCars, int[] slotIndex)
    {
        ArgumentNullException.ThrowIfNull(slotIndex);
        var users = UserService.Instance;
        var teams = new DriverCarTeam[Math.Max(0, nbCars)];
        if (users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).Count == 0
            && ApplicationManager.instance?.PlayerModel is { Cars.Count: > 0 } profile)
        {
            return PresetTeams(teams, slotIndex, profile);
        }

        for (var i = 0; i < teams.Length; i++)
        {
            var slot = slotIndex[i];
            var car = users.GetEquipedItemByNumber(slot, InventoryItem.CAR, Subcategory.DEFAULT);
            var driver = users.GetEquipedItemByNumber(slot, InventoryItem.DRIVER, Subcategory.DRIVER);
            teams[i] = new DriverCarTeam(car, driver, new TransferCarStats(car), new TransferDriverStats(driver, slot));
        }

        return TeamsWithCars(teams);
    }

    /// <summary>
    /// A new player's first race is run with the team the boot lends in the race profile, before
    /// any card is owned: the teams are those catalogue cards, at the profile's levels, with no
    /// parts fitted. Taking them from the empty card inventory would hand over no team at all.
    /// </summary>
    private static DriverCarTeam[] PresetTeams(DriverCarTeam[] teams, int[] slotIndex, PlayerModel profile)
    {
        var catalogue = DatabaseService.Instance;
        for (var i = 0; i < teams.Length && i < profile.SelectedCars.Length; i++)
        {
            var slot = slotIndex[i];
            var car = profile.SelectedCars[i] != 0 ? catalogue.GetNewItemFromDB(profile.SelectedCars[i], profile.SelectedCarsLevel[i], slot) : null;
            var driver = profile.SelectedDrivers[i] != 0 ? catalogue.GetNewItemFromDB(profile.SelectedDrivers[i], profile.SelectedDriversLevel[i], slot) : null;
            var carStats = car is null ? new TransferCarStats() : new TransferCarStats(car, []);
            teams[i] = new DriverCarTeam(car, driver, carStats, new TransferDriverStats(driver, slot));
        }

        return TeamsWithCars(teams.Where(t => t is not null));
    }

    /// <summary>
    /// The teams that have a car, in slot order. Taking the first n of them instead would hand a
    /// carless team to the race whenever an earlier slot is the empty one.
    /// </summary>
    public static DriverCarTeam[] TeamsWithCars(IEnumerable<DriverCarTeam> teams) => [.. teams.Where(t => t.Car is not null)];

    /// <summary>The stored end-of-race reward, once; a second call gives none.</summary>
    public Results.EndOfGameReward? GetStoredReward()
    {
        var reward = m_storedReward;
        m_storedReward = null;
        return reward;
    }

    public void StoreNewReward(Results.EndOfGameReward? reward) => m_storedReward = reward;

    /// <summary>The reward the device's league map gives the two final places (a developer check).</summary>
    public Results.EndOfGameReward? GenerateRewards() => new Results.RaceRewardGenerator().GenerateRewards(m_finalPosition_CarOne, m_finalPosition_CarTwo);

    public void StoreNewItem(Item card, int count)
    {
        if (count <= 0)
        {
            return;
        }

        m_storedItemList ??= [];
        for (var i = 0; i < count; i++)
        {
            m_storedItemList.Add(card);
        }
    }

    public void StoreNewItemList(IEnumerable<Item> cards)
    {
        m_storedItemList ??= [];
        m_storedItemList.AddRange(cards);
    }

    public List<Item> GetStoredItemList()
    {
        var cards = m_storedItemList ?? [];
        m_storedItemList = [];
        return cards;
    }

    protected override void Awake()
    {
        if (Objects.IsAlive(m_instance) && !ReferenceEquals(m_instance, this))
        {
            Log.Warning("A SceneTransitionController component already exists!");
            Objects.Destroy(this);
            return;
        }

        m_instance = this;
        Objects.KeepAcrossScenes(this);
        m_onRaceLaunched = _ => StorePlayerInfo();
        EventService.Instance?.AddListener(m_onRaceLaunched);
    }

    protected override void OnDestroy()
    {
        if (m_onRaceLaunched is not null)
        {
            EventService.Instance?.RemoveListener(m_onRaceLaunched);
        }

        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }
    }
}
