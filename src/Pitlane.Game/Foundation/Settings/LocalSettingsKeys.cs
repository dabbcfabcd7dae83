using System.Globalization;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Every key the game keeps in the device's local settings store, with the value a reader gets
/// when the key is absent. None of it goes to the backend; clearing the app's data loses it.
/// </summary>
public static class LocalSettingsKeys
{
    /// <summary>Present (value "true") once the player has passed the introduction.</summary>
    public static readonly TextSetting IntroShown = new("IntroShown", string.Empty);

    /// <summary>1: battery saving, frame rate capped at 30. The race's frame-rate watchdog reads it with default 1.</summary>
    public static readonly IntSetting BatteryEco = new("BatteryEco", 0);

    public static readonly IntSetting NotifsOn = new("NotifsOn", 1);

    public static readonly FloatSetting SoundVolume = new("SoundVolume", 1f);

    public static readonly FloatSetting MusicVolume = new("MusicVolume", 1f);

    public static readonly TextSetting GameLanguage = new("gameLanguage", string.Empty);

    /// <summary>User id of the linked publisher account; its presence is tested first.</summary>
    public static readonly TextSetting KVUID = new("KVUID", string.Empty);

    /// <summary>
    /// Account tokens live in the protected credential store under these keys; a value still found
    /// in the plain store is moved there once and deleted here.
    /// </summary>
    public static readonly TextSetting AccessToken = new("AccessToken", string.Empty);

    public static readonly TextSetting RefreshToken = new("RefreshToken", string.Empty);

    public static readonly TextSetting AdvertiserID = new("AdvertiserID", string.Empty);

    public static readonly TextSetting TestNotification = new("Notification.Test", string.Empty);

    public static readonly IntSetting KorvaneConnectSeen = new("KorvaneConnectSeen", 0);

    public static readonly IntSetting TRNewLabel = new("TRNewLabel", 0);

    public static readonly IntSetting ChallengesNewLabel = new("ChallengesNewLabel", 0);

    public static readonly IntSetting ShouldShowChallengesIntroPopup = new("ShouldShowChallengesIntroPopup", 1);

    public static readonly IntSetting LastXPMilestone = new("LastXPMilestone", -1);

    public static readonly IntSetting LastLeagueMilestone = new("LastLeagueMilestone", -1);

    public static readonly IntSetting LeagueProgressionAlreadyOpenned = new("LeagueProgressionAlreadyOpenned", 0);

    public static readonly IntSetting MaxLeaguePointsReach = new("MaxLeaguePointsReach", 0);

    /// <summary>0 not seen; 1 the racing-crew information was opened; 3 the weather popup was shown on closing it.</summary>
    public static readonly IntSetting HasSeenRacingCrew = new("HasSeenRacingCrew", 0);

    public static readonly IntSetting ShouldHighlightShop = ShouldHighlight("Shop");

    public static readonly IntSetting ShouldHighlightFacilities = ShouldHighlight("Facilities");

    public static readonly IntSetting ShouldHighlightWorkshop = ShouldHighlight("Workshop");

    /// <summary>1 until the car-unlock popup has been shown.</summary>
    public static readonly IntSetting FirstOpenWorkshop = new("FirstOpenWorkshop", 1);

    /// <summary>The post-tutorial race tips, each 0 never seen to 4 done.</summary>
    public static readonly IReadOnlyList<IntSetting> PostTutorialTips =
    [
        new("FUEL", 0),
        new("RELIABILITY", 0),
        new("FAST_TRACK", 0),
        new("ZOOM", 0),
        new("SECOND_DRIVER", 0),
        new("FUEL_LAST_LAP", 0),
    ];

    public static readonly IntSetting PostTutoDone = new("PostTutoDone", 0);

    public static readonly IntSetting FreeGiftAvailable = new("FreeGiftAvailable", 0);

    public static readonly IntSetting ResetFreeBooster = new("ResetFreeBooster", 0);

    public static readonly TextSetting FreeGiftBooster = new("FreeGiftBooster", string.Empty);

    public static readonly IntSetting DebugMode = new("DEBUG_MODE", 0);

    /// <summary>The platform's id of the scheduled "new building" notification of that building.</summary>
    public static TextSetting NewBuildingNotification(BuildingType buildingType) =>
        new("Notification.NewBuilding." + buildingType, string.Empty);

    /// <summary>1 once the reward of that one-time quest has been claimed.</summary>
    public static IntSetting QuestDone(string questId) => new(questId + "IsDone", 0);

    /// <summary>1: highlight that tab of the bottom bar.</summary>
    public static IntSetting ShouldHighlight(string bottomTabName) => new("ShouldHighlight" + bottomTabName, 0);

    /// <summary>1: show the "new" label of that car category in the workshop.</summary>
    public static IntSetting HighlightGR(int gtCategory) =>
        new("HighlightGR" + gtCategory.ToString(CultureInfo.InvariantCulture), 0);

    /// <summary>1: the building has a new card to look at.</summary>
    public static IntSetting HasNewCard(BuildingType buildingType) => new(buildingType + "hasNewCard", 0);

    /// <summary>0 never held; 1 acquired and not yet looked at ("new"); 2 looked at.</summary>
    public static IntSetting CardSeen(int cardId) => new("cardSee" + cardId.ToString(CultureInfo.InvariantCulture), 0);

    /// <summary>1 once that building screen's information panel has been shown.</summary>
    public static IntSetting InformationPanelSeen(string panelName) => new(panelName + "_seen", 0);
}
