/*
 * Holds the player's state in public fields, with properties over most of them that read and write
 * the same storage. Two writes carry a rule: LeaguePoints and SetCurrency raise a negative value
 * to zero, while a write to the leaguePoints field or straight into the currency table skips that.
 * The collections are handed out as live references, so a change made by one holder is seen by the
 * others. UserService.EveryTimeOnLoad may replace the whole record with the loaded one, so a
 * reference kept across a headquarters load can point at an outdated player.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Player;

/// <summary>
/// The player record: identity, currencies, level and experience, league, tutorial state, reset
/// dates, counters, milestones, quest progress and car and livery choices. Other players in
/// alliance lists use the same type with only their public fields filled.
/// </summary>
public class User
{
    public string? username;
    public string? playerId;
    public int playerType;
    /// <summary>
    /// Keys compare by exact case: "HARD" and "SOFT", which UserService reads at the start of a
    /// session, are different entries from "hard" and "soft".
    /// </summary>
    public Dictionary<string, int> currencies = new(StringComparer.Ordinal);
    public int level = 1;
    /// <summary>
    /// A new record starts at -1, not 0, and XP passes that through unclamped, so code that adds to
    /// it or displays it must expect a negative number until a real value is set.
    /// </summary>
    public int xp = -1;
    /// <summary>
    /// Assigning here skips the floor at zero that the LeaguePoints setter applies.
    /// </summary>
    public int leaguePoints;
    public int winStreak;
    public string? logo;
    public LeagueType leagueType = LeagueType.LEAGUE_4;
    public string? teamId;
    public string? tutorialProgresion;
    /// <summary>
    /// Decides which record wins at a headquarters load: a loaded record replaces this one when its
    /// number is higher, so with 5 here a loaded 6 is adopted, but a loaded 5 only when ReloadUser
    /// is set. Raising or lowering it therefore affects more than the tutorial.
    /// </summary>
    public int tutoState = (int)TutorialState.LOAD_FIRSTRACE;
    public string? languageCode;
    /// <summary>
    /// Null until assigned, unlike an empty list, so check before reading or adding; the same holds
    /// for the other nullable collections below.
    /// </summary>
    public List<string>? applications;
    public List<string>? reachedMilestones;
    /// <summary>
    /// An unset date is DateTime.MinValue, not null, so the time elapsed since it comes out as many
    /// centuries; this applies to the other dates here too.
    /// </summary>
    public DateTime lastMilestoneDate;
    public DateTime lastDailyIncomeCollect;
    public int softEarnedToday;
    public int xpEarnedToday;
    public DateTime lastSoftCapReset;
    public DateTime lastXPCapReset;
    public DateTime lastFreeChallenge;
    public DateTime lastAdStreak;
    public string? pictureUploadID;
    public int m_winsProgress;
    /// <summary>
    /// Starts with six zeros, so indexes 0 to 5 can be written at once and index 6 throws; a list
    /// assigned through BoughtOffers is not checked for length.
    /// </summary>
    public List<int> boughtOffers = [0, 0, 0, 0, 0, 0];
    public DateTime shopResetDate;
    public List<JsonObject>? dailyOffersData;
    public List<QuestSaveData>? questsProgress;
    public int questPoints;
    public int questPointsRewardProgress;
    public int totalRacePoints;
    public float totalMetersTraveled;
    public Dictionary<int, int>? racesPerCar;
    public List<int>? purchasedCars;
    public List<int>? ownedLiveries;
    public Dictionary<int, int>? usedLiveries;
    public int m_rewardsProgress;
    public int m_weeklyProgress;
    public int adStreakStage;
    public bool kVAuthentified;
    public int fastTrackCount;
    public int totalRaceCompeted;
    public int totalRaceWon;
    public int totalFriendlyRace;
    public string? selectedFlag;
    public int lastCarUsed;
    /// <summary>
    /// Exists from construction, and a statistic not yet recorded reads as 0. Assigning its Data or
    /// DataJson merges entries by name and leaves the names not mentioned as they were.
    /// </summary>
    public Stats UserStatistics = new();
    public Dictionary<string, int> cardPlacement = new(StringComparer.Ordinal);
    /// <summary>
    /// Separate from leaguePoints and without its floor, so it can hold a negative number.
    /// </summary>
    public int TempLeaguePoints;
    public DateTime StartCareerDate;
    public string? KVUID;
    public bool HasCollectedCalendarReward;
    public JsonObject? CalendarGsData;

    public string? UserName { get => username; set => username = value; }

    public string? PlayerId { get => playerId; set => playerId = value; }

    public int PlayerType { get => playerType; set => playerType = value; }

    public int Level { get => level; set => level = value; }

    public int XP { get => xp; set => xp = value; }

    /// <summary>League points never go below zero.</summary>
    public int LeaguePoints { get => leaguePoints; set => leaguePoints = Math.Max(0, value); }

    public int WinStreak { get => winStreak; set => winStreak = value; }

    public string? UserLogo { get => logo; set => logo = value; }

    public LeagueType LeagueType { get => leagueType; set => leagueType = value; }

    public string? TeamId { get => teamId; set => teamId = value; }

    public string? TutorialProgression { get => tutorialProgresion; set => tutorialProgresion = value; }

    public int TutoState { get => tutoState; set => tutoState = value; }

    public string? LanguageCode { get => languageCode; set => languageCode = value; }

    public List<string>? Applications { get => applications; set => applications = value; }

    /// <summary>
    /// Reads and writes reachedMilestones under another name; there is no second list of claimed
    /// ones.
    /// </summary>
    public List<string>? ClaimedMilestones { get => reachedMilestones; set => reachedMilestones = value; }

    public DateTime LastMilestoneDate { get => lastMilestoneDate; set => lastMilestoneDate = value; }

    public DateTime LastDailyIncomeCollect { get => lastDailyIncomeCollect; set => lastDailyIncomeCollect = value; }

    public int SoftEarnedToday { get => softEarnedToday; set => softEarnedToday = value; }

    public int XPEarnedToday { get => xpEarnedToday; set => xpEarnedToday = value; }

    public DateTime LastSoftCapReset { get => lastSoftCapReset; set => lastSoftCapReset = value; }

    public DateTime LastXPCapReset { get => lastXPCapReset; set => lastXPCapReset = value; }

    public DateTime LastFreeChallenge { get => lastFreeChallenge; set => lastFreeChallenge = value; }

    public DateTime LastAdStreak { get => lastAdStreak; set => lastAdStreak = value; }

    public string? PictureUploadID { get => pictureUploadID; set => pictureUploadID = value; }

    public int WinsProgress { get => m_winsProgress; set => m_winsProgress = value; }

    public List<int> BoughtOffers { get => boughtOffers; set => boughtOffers = value; }

    public DateTime ShopResetDate { get => shopResetDate; set => shopResetDate = value; }

    public List<JsonObject>? DailyOffersData { get => dailyOffersData; set => dailyOffersData = value; }

    public List<QuestSaveData>? QuestsProgress { get => questsProgress; set => questsProgress = value; }

    public int QuestPoints { get => questPoints; set => questPoints = value; }

    public int QuestPointsRewardProgress { get => questPointsRewardProgress; set => questPointsRewardProgress = value; }

    public int TotalRacePoints { get => totalRacePoints; set => totalRacePoints = value; }

    public float TotalMetersTraveled { get => totalMetersTraveled; set => totalMetersTraveled = value; }

    public Dictionary<int, int>? RacesPerCar { get => racesPerCar; set => racesPerCar = value; }

    public List<int>? PurchasedCars { get => purchasedCars; set => purchasedCars = value; }

    public List<int>? OwnedLiveries { get => ownedLiveries; set => ownedLiveries = value; }

    public Dictionary<int, int>? UsedLiveries { get => usedLiveries; set => usedLiveries = value; }

    public int RewardsProgress { get => m_rewardsProgress; set => m_rewardsProgress = value; }

    public int WeeklyProgress { get => m_weeklyProgress; set => m_weeklyProgress = value; }

    public int AdStreakStage { get => adStreakStage; set => adStreakStage = value; }

    public bool KVAuthentified { get => kVAuthentified; set => kVAuthentified = value; }

    public int FastTrackCount { get => fastTrackCount; set => fastTrackCount = value; }

    public int TotalRaceCompeted { get => totalRaceCompeted; set => totalRaceCompeted = value; }

    public int TotalRaceWon { get => totalRaceWon; set => totalRaceWon = value; }

    public int TotalFriendlyRace { get => totalFriendlyRace; set => totalFriendlyRace = value; }

    public string? SelectedFlag { get => selectedFlag; set => selectedFlag = value; }

    public int LastCarUsed { get => lastCarUsed; set => lastCarUsed = value; }

    /// <summary>
    /// An id with no entry reads as 0, the same as a stored zero, and the lookup adds nothing to
    /// the table.
    /// </summary>
    public int GetCurrency(string id) => currencies.GetValueOrDefault(id);

    /// <summary>Currencies never go below zero.</summary>
    public void SetCurrency(string id, int value) => currencies[id] = Math.Max(0, value);

    /// <summary>The live currency table, not a copy.</summary>
    public Dictionary<string, int> GetAllCurrencies() => currencies;
}
