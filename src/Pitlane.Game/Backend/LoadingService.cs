using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Backend;

/// <summary>
/// Holder of what the load-all reply brought (the fresh player record and the raw parts the
/// services adopt after the boot) and the connection check that saves and loads wait on.
/// </summary>
public sealed partial class LoadingService : Singleton<LoadingService>
{
    public const int DefaultSaveVersion = 3;


    /// <summary>The player record filled by the last load-all reply.</summary>
    public User? userInfo;

    public int tipIndex;

    public int saveVersion = DefaultSaveVersion;

    /// <summary>Building levels read from the save, indexed by building type number.</summary>
    public int[]? buildingLevels;

    /// <summary>Livery ids of the save, applied to the purchased cars once loading is finished.</summary>
    public List<int> usedLiveries = [];

    /// <summary>The saved cards of the load-all reply; null when the save had none or the tutorial restarted.</summary>
    public JsonArray? inventory;

    public JsonArray? itemPresets;

    public JsonArray? playerLiveryColors;

    public JsonArray? timedEvents;

    /// <summary>Whether requests can go now, without a dialog or a repair: the test saves make before sending.</summary>
    public bool IsBackendReady => BackendEnvironment.Backend.IsAvailable;

    /// <summary>
    /// Takes the player's part of a load-all reply: the saved record into a fresh
    /// <see cref="userInfo"/> with the tables it carries, and the saved cards, presets, livery
    /// colours and timed events for the services that adopt them at the first headquarters load.
    /// </summary>
    public PlayerSaveLoad ApplyLoadAll(JsonObject scriptData)
    {
        var pref = scriptData["playerPref"] as JsonObject ?? [];
        var load = PlayerSaveRecord.Read(pref, scriptData["calendarWeek"] as JsonObject);
        userInfo = load.User;
        if (load.User.playerId is { } playerId)
        {
            BackendEnvironment.Analytics.SetUserId(playerId);
        }

        tipIndex = load.TipIndex ?? tipIndex;
        saveVersion = load.SaveVersion ?? saveVersion;
        buildingLevels = load.BuildingLevels;
        usedLiveries = load.UsedLiveries;
        inventory = load.DropInventory ? null : scriptData["inventory"] as JsonArray;
        if (!load.DropInventory)
        {
            Hq.Alliance.InventoryDeltaLedger.Current.AdoptLoaded(scriptData["inventoryDeltas"] as JsonArray);
        }

        itemPresets = scriptData["itemPresets"] as JsonArray;
        playerLiveryColors = scriptData["playerLiveryColors"] as JsonArray;
        timedEvents = scriptData["timedEvents"] as JsonArray;

        var users = UserService.Instance;
        users.BuildingSlots.Clear();
        foreach (var (building, slots) in load.BuildingSlots)
        {
            users.BuildingSlots[building] = slots;
        }

        ActivitiesService.Instance.LoadChallengeSaveData(load.Challenges);
        for (var i = 0; i < load.QuestIntegrityChecks; i++)
        {
            QuestsService.Instance.CheckQuestsIntegrity();
        }

        EventService.Instance?.TriggerEvent(new OnTutoStateLoaded(load.NewUser));
        return load;
    }

}
